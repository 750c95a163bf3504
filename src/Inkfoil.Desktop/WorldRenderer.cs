using Inkfoil.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Inkfoil.Engine.Color;
using EMaterial = Inkfoil.Engine.Material;
using EMesh = Inkfoil.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Inkfoil.Desktop;

/// <summary>
/// Draws what <see cref="RenderWorld"/> holds through Raylib: meshes with our lit shader, blob shadows,
/// particles, trails and the sky. Needs an open window; all geometry is uploaded once and reused.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly Dictionary<EMesh, (RMesh mesh, int version)> _meshes = new();
    private Shader _shader;
    private Raylib_cs.Material _material;
    private Texture2D _softDot;
    private int _locLightDir, _locLightColor, _locAmbientSky, _locAmbientGround, _locViewPos, _locEmission, _locRim, _locUnlit, _locFogColor, _locFogRange;
    private readonly List<(Renderer r, float dist)> _transparent = new(64);
    private readonly List<MeshRenderer> _opaque = new(256);
    private Vector3 _camPosEngine;
    private Vector3 _camRight, _camUp; // engine space

    private int _targetW = 1, _targetH = 1;

    /// <summary>The pixel size of what the passes draw into (the window itself or the render target).</summary>
    public void SetTargetSize(int width, int height)
    {
        _targetW = Math.Max(1, width);
        _targetH = Math.Max(1, height);
    }

    /// <summary>Draw calls issued by the last world pass (meshes only).</summary>
    public int LastMeshDraws { get; private set; }

    public void Load()
    {
        _shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _locLightDir = GetShaderLocation(_shader, "lightDir");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locAmbientSky = GetShaderLocation(_shader, "ambientSky");
        _locAmbientGround = GetShaderLocation(_shader, "ambientGround");
        _locViewPos = GetShaderLocation(_shader, "viewPos");
        _locEmission = GetShaderLocation(_shader, "emission");
        _locRim = GetShaderLocation(_shader, "rimStrength");
        _locUnlit = GetShaderLocation(_shader, "unlit");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogRange = GetShaderLocation(_shader, "fogRange");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;

        var img = GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _softDot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(_softDot, TextureFilter.Bilinear);
        foreach (PrimitiveMesh kind in Enum.GetValues<PrimitiveMesh>())
            if (kind != PrimitiveMesh.Custom) GetMesh(EMesh.Primitive(kind));
    }

    public void Dispose()
    {
        foreach (var (m, _) in _meshes.Values) UnloadMesh(m);
        _meshes.Clear();
        foreach (var m in _batchMeshes) UnloadMesh(m);
        _batchMeshes.Clear();
        _static.Clear();
        _merged.Clear();
        if (_softDot.Id != 0) UnloadTexture(_softDot);
        if (_shader.Id != 0) UnloadShader(_shader);
        _softDot = default;
        _shader = default;
    }

    private RMesh GetMesh(EMesh m)
    {
        if (_meshes.TryGetValue(m, out var e))
        {
            if (e.version == m.version) return e.mesh;
            UnloadMesh(e.mesh);
        }
        var rm = Upload(m);
        _meshes[m] = (rm, m.version);
        return rm;
    }

    private static RMesh Upload(EMesh m)
    {
        m.Validate();
        var v = m.vertices;
        var n = m.normals.Length == v.Length ? m.normals : null;
        var c = m.colors;
        var t = m.triangles;
        var rm = new RMesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        rm.Vertices = (float*)MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        rm.TexCoords = (float*)MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        rm.Indices = (ushort*)MemAlloc((uint)(t.Length * sizeof(ushort)));
        if (c != null) rm.Colors = (byte*)MemAlloc((uint)(v.Length * 4));
        for (int i = 0; i < v.Length; i++)
        {
            var p = RaylibConvert.Point(v[i]);
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var nn = n != null ? RaylibConvert.Point(n[i]) : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            rm.TexCoords[i * 2] = 0; rm.TexCoords[i * 2 + 1] = 0;
            if (c != null)
            {
                var cc = RaylibConvert.Color(c[i]);
                rm.Colors[i * 4] = cc.R; rm.Colors[i * 4 + 1] = cc.G; rm.Colors[i * 4 + 2] = cc.B; rm.Colors[i * 4 + 3] = cc.A;
            }
        }
        // Mirroring z turns every triangle over; swap two corners to keep front faces in front.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            rm.Indices[i] = (ushort)t[i];
            rm.Indices[i + 1] = (ushort)t[i + 2];
            rm.Indices[i + 2] = (ushort)t[i + 1];
        }
        UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>Clears the target with the sky gradient (or the camera's background colour).</summary>
    public static void DrawBackground(Camera? cam, int width, int height)
    {
        var sky = Sky.current;
        if (sky == null)
        {
            ClearBackground(RaylibConvert.Color(cam?.backgroundColor ?? new EColor(0.2f, 0.2f, 0.25f)));
            return;
        }
        ClearBackground(RaylibConvert.Color(sky.bottomColor));
        if (!sky.useHorizon)
        {
            DrawRectangleGradientV(0, 0, width, height, RaylibConvert.Color(sky.topColor), RaylibConvert.Color(sky.bottomColor));
            return;
        }
        int split = (int)MathF.Round((1f - Math.Clamp(sky.horizonHeight, 0f, 1f)) * height);
        DrawRectangleGradientV(0, 0, width, split, RaylibConvert.Color(sky.topColor), RaylibConvert.Color(sky.horizonColor));
        DrawRectangleGradientV(0, split, width, height - split, RaylibConvert.Color(sky.horizonColor), RaylibConvert.Color(sky.bottomColor));
    }

    /// <summary>Whether <see cref="DrawPass"/> can draw the sky behind the stage for this camera.</summary>
    public static bool CanDrawSkyBehind(Camera? cam) => cam != null && !cam.orthographic && cam.fieldOfView > 0f && Sky.current != null;

    // The same gradient as DrawBackground's, as quads standing just inside the far end of the view: each row of
    // pixels gets the colour it gets there, and only where nothing nearer was drawn.
    private void DrawSkyBehind(Camera cam)
    {
        var sky = Sky.current;
        if (sky == null) return;
        int height = _targetH;
        var rot = cam.transform.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float d = _far * 0.98f;
        var centre = _camPosEngine + fwd * d;
        // A little wider than the view, so no edge pixel is missed.
        var right = _camRight * (d * _tanH * 1.02f);
        var up = _camUp * (d * _tanV);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(0);
        if (!sky.useHorizon) SkyBand(centre, right, up, 1f, -1f, sky.topColor, sky.bottomColor);
        else
        {
            int split = (int)MathF.Round((1f - Math.Clamp(sky.horizonHeight, 0f, 1f)) * height);
            // Row r from the top sits at 1 - 2r/height of the half-height.
            float at = 1f - 2f * split / Math.Max(1, height);
            SkyBand(centre, right, up, 1f, at, sky.topColor, sky.horizonColor);
            SkyBand(centre, right, up, at, -1f, sky.horizonColor, sky.bottomColor);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // The part of the far quad between two heights (1 the top of the view, -1 the bottom), top colour to bottom.
    private static void SkyBand(Vector3 centre, Vector3 right, Vector3 up, float top, float bottom, EColor topColor, EColor bottomColor)
    {
        if (top <= bottom) return;
        var ct = RaylibConvert.Color(topColor);
        var cb = RaylibConvert.Color(bottomColor);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Col(ct); Pt(centre - right + up * top);
        Col(cb); Pt(centre - right + up * bottom);
        Col(cb); Pt(centre + right + up * bottom);
        Col(ct); Pt(centre + right + up * top);
        Rlgl.End();
    }

    private static bool InPass(int layer, int mask, bool overlay) =>
        (layer == RenderLayers.UI) == overlay && RenderLayers.Contains(mask, layer);

    /// <summary>Draws every renderer, particle system and trail of one pass through a camera.</summary>
    /// <param name="overlay">False: the world (every layer but 5). True: layer 5 only, drawn over the interface.</param>
    /// <param name="skyBehind">Draw the sky gradient after the opaque surfaces, at the far end of the view, so the
    /// depth test skips the sky's pixels that the stage covers (<see cref="DrawBackground"/> then only clears).</param>
    public void DrawPass(Camera cam, bool overlay, bool skyBehind = false)
    {
        var ct = cam.transform;
        _camPosEngine = ct.position;
        var rot = ct.rotation;
        _camRight = Vector3.Transform(Vector3.UnitX, rot);
        _camUp = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);

        var c3 = new Camera3D
        {
            Position = RaylibConvert.Point(_camPosEngine),
            Target = RaylibConvert.Point(_camPosEngine + fwd),
            Up = RaylibConvert.Point(_camUp),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));
        SetLightUniforms();
        BeginMode3D(c3);

        _opaque.Clear();
        _transparent.Clear();
        SetUpCulling(cam, rot);
        if (!overlay) RefreshStatic();
        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!InPass(r.gameObject.layer, cam.cullingMask, overlay)) continue;
            if (r is MeshRenderer merged && _merged.Contains(merged)) continue;
            if (OutOfView(r.bounds)) continue;
            if (r is MeshRenderer mr)
            {
                var mat = mr.sharedMaterial;
                if (mat != null && mat.color.a < 0.999f) _transparent.Add((r, Vector3.DistanceSquared(r.transform.position, _camPosEngine)));
                else _opaque.Add(mr);
            }
            else _transparent.Add((r, Vector3.DistanceSquared(r.transform.position, _camPosEngine)));
        }

        // Opaque surfaces replace what is behind them, so they skip the blend's read of the target. The fighters
        // and props go before the stage behind them, so the depth test spares the stage's pixels they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        int draws = 0;
        _batch.Clear();
        foreach (var mr in _opaque)
        {
            var mat = mr.sharedMaterial;
            if (mat is { outlineWidth: > 0f } m) { DrawOutline(mr, m); draws++; }
            else if (Batches(mr, out var mesh))
            {
                _batch.Add(mesh, mr.transform.localToWorldMatrix, RaylibConvert.Color(mat?.color ?? EColor.white), KeyOf(mat));
                continue;
            }
            DrawMeshRenderer(mr, detailBySize: true);
            draws++;
        }
        draws += DrawBatch();
        draws += DrawStatic(cam.cullingMask, overlay);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (skyBehind) DrawSkyBehind(cam);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in renderers)
            if (r.castShadows && InPass(r.gameObject.layer, cam.cullingMask, overlay) && !OutOfView(r.bounds)) DrawBlobShadow(r);
        Rlgl.DrawRenderBatchActive();

        // Back to front so see-through things blend over what is behind them.
        _transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
        foreach (var (r, _) in _transparent)
        {
            if (r is MeshRenderer mr) { DrawMeshRenderer(mr, detailBySize: true); draws++; }
            else if (r is TrailRenderer tr) DrawTrail(tr);
        }
        Rlgl.DrawRenderBatchActive();

        var systems = RenderWorld.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || !InPass(ps.gameObject.layer, cam.cullingMask, overlay)) continue;
            if (ps.renderMode == ParticleRenderMode.Cube)
            {
                Rlgl.EnableDepthMask();
                draws += DrawParticleCubes(ps);
                Rlgl.DisableDepthMask();
            }
            else DrawParticleBillboards(ps);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        EndMode3D();
        LastMeshDraws = draws;
    }

    private Quaternion _camInverse;
    private float _near, _far, _tanV, _tanH;
    private bool _cull;

    // Stages ahead and props out of shot cost a draw each for nothing; a sphere round each one's bounds is
    // tested against the view's sides.
    private void SetUpCulling(Camera cam, Quaternion rot)
    {
        _cull = !cam.orthographic && cam.fieldOfView > 0f;
        _camInverse = Quaternion.Conjugate(rot);
        _near = Math.Max(0.01f, cam.nearClipPlane);
        _far = Math.Max(_near + 0.1f, cam.farClipPlane);
        _tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = _targetW / (float)_targetH;
        _tanH = _tanV * aspect;
        _pixelsPerUnit = _targetH * 0.5f / _tanV;
    }

    private bool OutOfView(in Bounds b)
    {
        if (!_cull) return false;
        float radius = b.extents.Length();
        if (radius <= 0f || !float.IsFinite(radius)) return false;
        var p = Vector3.Transform(b.center - _camPosEngine, _camInverse);
        if (p.Z + radius < _near || p.Z - radius > _far) return true;
        // Distance outside each side plane through the eye, with the sides at the half-angles of the view.
        float kh = 1f / MathF.Sqrt(1f + _tanH * _tanH), kv = 1f / MathF.Sqrt(1f + _tanV * _tanV);
        if ((MathF.Abs(p.X) - p.Z * _tanH) * kh > radius) return true;
        if ((MathF.Abs(p.Y) - p.Z * _tanV) * kv > radius) return true;
        return false;
    }

    // ---- static geometry: each marked root's still pieces, merged into a few meshes ----

    private readonly Dictionary<StaticGeometry, StaticMerge> _static = new();
    private readonly HashSet<MeshRenderer> _merged = new();
    private readonly List<StaticGeometry> _gone = new();
    private readonly List<StaticMerge.Part> _retired = new();

    /// <summary>Builds merges for new roots, rebuilds those whose pieces changed and lets go of roots that left.</summary>
    private void RefreshStatic()
    {
        bool changed = false;
        var roots = RenderWorld.StaticRoots;
        foreach (var (root, merge) in _static)
        {
            bool tracked = false;
            for (int i = 0; i < roots.Count && !tracked; i++) tracked = ReferenceEquals(roots[i], root);
            if (!tracked) _gone.Add(root);
        }
        foreach (var root in _gone)
        {
            Unload(_static[root]);
            _static.Remove(root);
            changed = true;
        }
        _gone.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!_static.TryGetValue(root, out var merge)) _static[root] = merge = new StaticMerge(root);
            if (!merge.Refresh()) continue;
            merge.TakeRetired(_retired);
            foreach (var part in _retired) Unload(part.Mesh);
            _retired.Clear();
            changed = true;
        }
        if (!changed) return;
        _merged.Clear();
        foreach (var merge in _static.Values)
            foreach (var r in merge.Renderers) _merged.Add(r);
    }

    private void Unload(StaticMerge merge)
    {
        foreach (var part in merge.Parts) Unload(part.Mesh);
        merge.TakeRetired(_retired);
        foreach (var part in _retired) Unload(part.Mesh);
        _retired.Clear();
    }

    private void Unload(EMesh mesh)
    {
        if (_meshes.Remove(mesh, out var e)) UnloadMesh(e.mesh);
    }

    private int DrawStatic(int mask, bool overlay)
    {
        int draws = 0;
        foreach (var merge in _static.Values)
        {
            var parts = merge.Parts;
            if (parts.Count == 0) continue;
            var world = merge.Root.transform.localToWorldMatrix;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                if (!InPass(part.Key.Layer, mask, overlay)) continue;
                if (OutOfView(WorldBounds(part.Mesh.bounds, world))) continue;
                var e = part.Key.Emission;
                DrawLit(part.Mesh, world, EColor.white, new EColor(e.X, e.Y, e.Z, 1f), part.Key.Unlit);
                draws++;
            }
        }
        return draws;
    }

    private static Bounds WorldBounds(in Bounds local, in Matrix4x4 m)
    {
        var min = local.min;
        var max = local.max;
        var b = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z), m));
        return b;
    }

    private void SetLightUniforms()
    {
        var light = Light.main;
        Vector3 dir = light != null ? light.direction : Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
        var lc = light != null ? RaylibConvert.Rgb(light.color) * light.intensity : new Vector3(0.68f);
        var sky = light != null ? RaylibConvert.Rgb(light.ambientColor) : new Vector3(0.5f, 0.54f, 0.62f);
        var ground = light != null ? RaylibConvert.Rgb(light.groundAmbientColor) : new Vector3(0.3f);
        float rim = light?.rimStrength ?? 0.25f;
        SetVec3(_locLightDir, Vector3.Normalize(RaylibConvert.Point(dir)));
        SetVec3(_locLightColor, lc);
        SetVec3(_locAmbientSky, sky);
        SetVec3(_locAmbientGround, ground);
        SetVec3(_locViewPos, RaylibConvert.Point(_camPosEngine));
        SetShaderValue(_shader, _locRim, rim, ShaderUniformDataType.Float);
        var s = Sky.current;
        var fogColor = s == null ? Vector3.Zero : RaylibConvert.Rgb(s.useHorizon ? s.horizonColor : s.bottomColor);
        var fogRange = s == null || s.fogStart <= 0f ? Vector2.Zero : new Vector2(s.fogStart, s.fogEnd);
        SetVec3(_locFogColor, fogColor);
        SetShaderValue(_shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void DrawMeshRenderer(MeshRenderer mr, bool detailBySize = false)
    {
        var mat = mr.sharedMaterial;
        var baseColor = mat?.color ?? EColor.white;
        var emission = mat?.emission ?? EColor.black;
        DrawLit(detailBySize ? Detail(mr) : mr.mesh, mr.transform.localToWorldMatrix, baseColor, emission, mat?.unlit ?? false);
    }

    // ---- round shapes in as many sides as their size on screen needs ----

    /// <summary>Largest gap in pixels between a round shape's outline and its true circle that we allow.</summary>
    internal const float OutlineTolerancePx = 0.3f;

    /// <summary>Sides around for each level; level 0 is the shared primitive itself.</summary>
    private static readonly int[] s_sides = { 24, 16, 12, 8 };

    /// <summary>Sides around a round shape drawn at a level.</summary>
    internal static int SidesAt(int level) => s_sides[level];

    /// <summary>
    /// The coarsest level whose outline, a polygon of <see cref="SidesAt"/> sides round a circle of this radius
    /// in pixels, stays within the tolerance (the gap is radius · (1 − cos(π / sides))).
    /// </summary>
    internal static int DetailLevel(float radiusPx)
    {
        int level = 0;
        while (level + 1 < s_sides.Length && radiusPx * (1f - MathF.Cos(MathF.PI / s_sides[level + 1])) <= OutlineTolerancePx) level++;
        return level;
    }

    private readonly Dictionary<(PrimitiveMesh kind, int level), EMesh> _levels = new();
    private float _pixelsPerUnit; // at one unit of view depth

    /// <summary>
    /// The mesh a renderer is drawn with: a sphere, capsule, cylinder, cone or torus far enough away is drawn
    /// with fewer sides, so long as its outline stays within <see cref="OutlineTolerancePx"/> of the full mesh's.
    /// Lighting is per pixel, so the shading follows the same normals.
    /// </summary>
    private EMesh Detail(MeshRenderer mr)
    {
        var mesh = mr.mesh;
        var kind = mesh.Kind;
        if (!_cull || kind is not (PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone or PrimitiveMesh.Torus))
            return mesh;
        var t = mr.transform;
        float depth = Vector3.Transform(t.position - _camPosEngine, _camInverse).Z;
        if (depth <= _near) return mesh;
        var sc = Vector3.Abs(t.lossyScale);
        // The radius of the round outline (a torus's whole ring); a stretched shape counts its widest axis.
        float radius = kind is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? 0.5f * MathF.Max(sc.X, sc.Z) : 0.5f * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z));
        int level = DetailLevel(radius / depth * _pixelsPerUnit);
        if (level == 0) return mesh;
        if (_levels.TryGetValue((kind, level), out var m)) return m;
        int sides = s_sides[level];
        var b = new EMesh.Builder();
        switch (kind)
        {
            // Rings keep the full mesh's proportion to the sides (16 rings to 24 sides).
            case PrimitiveMesh.Sphere: b.Sphere(0.5f, sides, Math.Max(4, sides * 2 / 3 / 2 * 2)); break;
            case PrimitiveMesh.Capsule: b.Capsule(0.5f, 2f, sides, Math.Max(2, sides / 3)); break;
            case PrimitiveMesh.Cylinder: b.Cylinder(0.5f, 0.5f, 2f, sides); break;
            case PrimitiveMesh.Cone: b.Cylinder(0.5f, 0f, 1f, sides); break;
            case PrimitiveMesh.Torus: b.Torus(0.4f, 0.1f, sides * 4 / 3, Math.Max(6, sides / 2)); break;
        }
        m = b.ToMesh(kind + "@" + sides);
        _levels[(kind, level)] = m;
        return m;
    }

    // The inverted hull: the same mesh grown by the rim width on every axis, drawn from its inside only, in
    // the rim colour; the surface drawn after it covers all but the rim.
    private void DrawOutline(MeshRenderer mr, EMaterial mat)
    {
        var world = mr.transform.localToWorldMatrix;
        var b = mr.mesh.bounds;
        float w = mat.outlineWidth;
        float Grow(float localSize, Vector3 axis)
        {
            float worldSize = localSize * axis.Length();
            return worldSize > 1e-5f ? 1f + 2f * w / worldSize : 1f;
        }
        var grow = Matrix4x4.CreateScale(
            Grow(b.size.X, new Vector3(world.M11, world.M12, world.M13)),
            Grow(b.size.Y, new Vector3(world.M21, world.M22, world.M23)),
            Grow(b.size.Z, new Vector3(world.M31, world.M32, world.M33)));
        var hull = Matrix4x4.CreateTranslation(-b.center) * grow * Matrix4x4.CreateTranslation(b.center) * world;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        // A see-through rim still blends, inside the opaque pass.
        bool seeThrough = mat.outlineColor.a < 0.999f;
        if (seeThrough) Rlgl.EnableColorBlend();
        DrawLit(mr.mesh, hull, mat.outlineColor, EColor.black, true);
        Rlgl.DrawRenderBatchActive();
        if (seeThrough) Rlgl.DisableColorBlend();
        Rlgl.SetCullFace(1);
    }

    private void DrawLit(EMesh mesh, Matrix4x4 world, EColor baseColor, EColor emission, bool unlit)
    {
        var rm = GetMesh(mesh);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.Color(baseColor);
        SetVec3(_locEmission, RaylibConvert.Rgb(emission) * emission.a);
        SetShaderValue(_shader, _locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        DrawMesh(rm, _material, RaylibConvert.Model(world));
    }

    private void DrawBlobShadow(Renderer r)
    {
        var b = r.bounds;
        var min = b.min;
        if (!ShadowPlane.TryFindBelow(min.Y, out float planeY, out float opacity)) return;
        float height = min.Y - planeY;
        float size = MathF.Max(b.extents.X, b.extents.Z) * 1.6f + 0.1f;
        // Farther from the ground: a wider, fainter shadow.
        float fade = 1f / (1f + height * 1.5f);
        size *= 1f + height * 0.3f;
        var color = new RColor((byte)20, (byte)24, (byte)40, (byte)(Math.Clamp(opacity * fade, 0f, 1f) * 255f));
        var c = new Vector3(b.center.X, planeY + 0.01f, b.center.Z);
        TexturedQuad(c, new Vector3(size, 0, 0), new Vector3(0, 0, size), color);
    }

    // Quad centred at c with half-axes a and b, all in engine space.
    private void TexturedQuad(Vector3 c, Vector3 a, Vector3 b, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_softDot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(c - a - b, 0, 0);
        Vertex(c - a + b, 0, 1);
        Vertex(c + a + b, 1, 1);
        Vertex(c + a - b, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 enginePoint, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = RaylibConvert.Point(enginePoint);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticleBillboards(ParticleSystem ps)
    {
        if (ps.additive) BeginBlendMode(BlendMode.Additive);
        var parts = ps.particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float s = ps.SizeOf(p) * 0.5f;
            // Billboards are soft dots, so they are drawn a little larger than their size to read as the same mass.
            s *= 1.6f;
            TexturedQuad(p.position, _camRight * s, _camUp * s, RaylibConvert.Color(ps.ColorOf(p)));
        }
        Rlgl.DrawRenderBatchActive();
        if (ps.additive) EndBlendMode();
    }

    private int DrawParticleCubes(ParticleSystem ps)
    {
        var cube = EMesh.Primitive(PrimitiveMesh.Cube);
        var parts = ps.particles;
        _batch.Clear();
        int draws = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            float s = ps.SizeOf(p);
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(p.rotation * MathUtil.Deg2Rad, p.rotation * 0.7f * MathUtil.Deg2Rad, 0) * Matrix4x4.CreateTranslation(p.position);
            var c = ps.ColorOf(p).WithAlpha(1f);
            if (RaylibWindow.PlainDraw) { DrawLit(cube, m, c, EColor.black, false); draws++; }
            else _batch.Add(cube, m, RaylibConvert.Color(c), default);
        }
        return draws + DrawBatch();
    }

    // ---- small opaque parts gathered into a few draws a frame ----

    private readonly PartBatch _batch = new();
    private readonly List<RMesh> _batchMeshes = new();

    private bool Batches(MeshRenderer mr, out EMesh mesh)
    {
        mesh = Detail(mr);
        return !RaylibWindow.PlainDraw && PartBatch.Fits(mesh);
    }

    private static PartBatch.Key KeyOf(EMaterial? mat)
    {
        var e = mat?.emission ?? EColor.black;
        return new PartBatch.Key(RaylibConvert.Rgb(e) * e.a, mat?.unlit ?? false);
    }

    /// <summary>Uploads and draws what the batch gathered, one draw a chunk, with the model matrix left as it is.</summary>
    private int DrawBatch()
    {
        for (int i = 0; i < _batch.Count; i++)
        {
            var chunk = _batch[i];
            while (_batchMeshes.Count <= i) _batchMeshes.Add(NewBatchMesh());
            var rm = _batchMeshes[i];
            int nv = chunk.VertexCount, ni = chunk.IndexCount;
            UpdateMeshBuffer(rm, RMesh.VboIdIndexVertices, new ReadOnlySpan<float>(chunk.Positions, 0, nv * 3), 0);
            UpdateMeshBuffer(rm, RMesh.VboIdIndexNormals, new ReadOnlySpan<float>(chunk.Normals, 0, nv * 3), 0);
            UpdateMeshBuffer(rm, RMesh.VboIdIndexColors, new ReadOnlySpan<byte>(chunk.Colors, 0, nv * 4), 0);
            UpdateMeshBuffer(rm, RMesh.VboIdIndexIndices, new ReadOnlySpan<ushort>(chunk.Indices, 0, ni), 0);
            rm.VertexCount = nv;
            rm.TriangleCount = ni / 3;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
            SetVec3(_locEmission, chunk.Key.Emission);
            SetShaderValue(_shader, _locUnlit, chunk.Key.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            DrawMesh(rm, _material, Matrix4x4.Identity);
        }
        int n = _batch.Count;
        _batch.Clear();
        return n;
    }

    // A mesh as big as a chunk, its buffers filled anew each time it is drawn.
    private static RMesh NewBatchMesh()
    {
        int v = PartBatch.ChunkVertices, t = PartBatch.ChunkIndices;
        var rm = new RMesh { VertexCount = v, TriangleCount = t / 3 };
        rm.Vertices = (float*)MemAlloc((uint)(v * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(v * 3 * sizeof(float)));
        rm.TexCoords = (float*)MemAlloc((uint)(v * 2 * sizeof(float)));
        rm.Colors = (byte*)MemAlloc((uint)(v * 4));
        rm.Indices = (ushort*)MemAlloc((uint)(t * sizeof(ushort)));
        UploadMesh(ref rm, true);
        return rm;
    }

    private void DrawTrail(TrailRenderer tr)
    {
        int n = tr.positionCount;
        bool head = tr.drawsHead;
        int total = n + (head ? 1 : 0);
        if (total < 2) return;
        Span<Vector3> pts = total <= 512 ? stackalloc Vector3[total] : new Vector3[total];
        Span<float> ages = total <= 512 ? stackalloc float[total] : new float[total];
        for (int i = 0; i < n; i++) { pts[i] = tr.GetPosition(i); ages[i] = tr.GetAge(i); }
        if (head) { pts[n] = tr.transform.position; ages[n] = 0f; }

        Rlgl.CheckRenderBatchLimit(total * 6);
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Triangles);
        Vector3 prevL = default, prevR = default;
        RColor prevC = default;
        for (int i = 0; i < total; i++)
        {
            var p = pts[i];
            var tangent = pts[Math.Min(i + 1, total - 1)] - pts[Math.Max(i - 1, 0)];
            var toCam = _camPosEngine - p;
            var side = Vector3.Cross(tangent, toCam);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _camRight;
            side *= tr.WidthAt(ages[i]) * 0.5f;
            var col = RaylibConvert.Color(tr.ColorAt(ages[i]));
            var l = p - side;
            var r = p + side;
            if (i > 0)
            {
                Tri(prevL, prevC, prevR, prevC, r, col);
                Tri(prevL, prevC, r, col, l, col);
            }
            prevL = l; prevR = r; prevC = col;
        }
        Rlgl.End();
    }

    private static void Tri(Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc)
    {
        Col(ca); Pt(a);
        Col(cb); Pt(b);
        Col(cc); Pt(c);
    }

    private static void Col(RColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    private static void Pt(Vector3 enginePoint)
    {
        var p = RaylibConvert.Point(enginePoint);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // needed by icons
    /// <summary>
    /// Draws a template's parts through an icon camera with the fixed icon light (no fog, no shadows) into
    /// whatever target is bound. The parts need not be in the scene.
    /// </summary>
    internal void DrawIconParts(IReadOnlyList<MeshRenderer> parts, in IconCamera cam)
    {
        _camPosEngine = cam.position;
        SetVec3(_locLightDir, Vector3.Normalize(RaylibConvert.Point(IconLighting.Direction(cam))));
        SetVec3(_locLightColor, RaylibConvert.Rgb(IconLighting.LightColor));
        SetVec3(_locAmbientSky, RaylibConvert.Rgb(IconLighting.AmbientSky));
        SetVec3(_locAmbientGround, RaylibConvert.Rgb(IconLighting.AmbientGround));
        SetVec3(_locViewPos, RaylibConvert.Point(cam.position));
        SetShaderValue(_shader, _locRim, IconLighting.RimStrength, ShaderUniformDataType.Float);
        SetVec3(_locFogColor, Vector3.Zero);
        SetShaderValue(_shader, _locFogRange, Vector2.Zero, ShaderUniformDataType.Vec2);
        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        BeginMode3D(new Camera3D
        {
            Position = RaylibConvert.Point(cam.position),
            Target = RaylibConvert.Point(cam.target),
            Up = RaylibConvert.Point(cam.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        });
        var camPos = cam.position;
        foreach (var mr in parts)
            if (mr.sharedMaterial == null || mr.sharedMaterial.color.a >= 0.999f) DrawMeshRenderer(mr);
        Rlgl.DrawRenderBatchActive();
        var seeThrough = parts.Where(mr => mr.sharedMaterial != null && mr.sharedMaterial.color.a < 0.999f)
            .OrderByDescending(mr => Vector3.DistanceSquared(mr.transform.position, camPos));
        Rlgl.DisableDepthMask();
        foreach (var mr in seeThrough) DrawMeshRenderer(mr);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }
}

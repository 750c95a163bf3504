namespace Inkfoil.Game;

/// <summary>The fight's backdrop for now: camera, light, sky and a paper-and-ink stage floor.</summary>
internal static class Arena
{
    public static readonly Color Ink = new(0.16f, 0.15f, 0.2f, 1f);

    public static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        // In front of the fighters (negative z), looking at them from a little above, with the stage in the upper screen.
        go.transform.position = new Vector3(0f, 3f, -11f);
        go.transform.rotation = MathUtil.LookRotation(new Vector3(0f, -4.6f, 11f), Vector3.UnitY);
        return cam;
    }

    public static void BuildLightAndSky()
    {
        var lightGo = new GameObject("Directional Light");
        var light = lightGo.AddComponent<Light>();
        light.direction = new Vector3(0.35f, -0.8f, 0.45f);
        light.intensity = 0.8f;
        light.ambientColor = new Color(0.42f, 0.42f, 0.5f, 1f);
        light.groundAmbientColor = new Color(0.4f, 0.36f, 0.33f, 1f);

        var sky = new GameObject("Sky").AddComponent<Sky>();
        sky.topColor = new Color(0.55f, 0.72f, 0.86f, 1f);
        sky.horizonColor = new Color(0.98f, 0.9f, 0.78f, 1f);
        sky.bottomColor = new Color(0.95f, 0.91f, 0.84f, 1f);
        sky.useHorizon = true;
        sky.horizonHeight = 0.62f;
    }

    public static void BuildFloor()
    {
        var root = new GameObject("Arena");
        var floor = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Floor", root.transform, new Color(0.86f, 0.76f, 0.6f, 1f));
        floor.transform.localPosition = new Vector3(0f, -0.25f, 0f);
        floor.transform.localScale = new Vector3(14f, 0.5f, 5f);
        floor.gameObject.AddComponent<ShadowPlane>().transform.localPosition = new Vector3(0f, -0.25f, 0f);

        // An ink rim along the stage's front edge makes the slab read as a stage at a glance.
        var rim = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "FrontEdge", root.transform, Ink);
        rim.transform.localPosition = new Vector3(0f, -0.02f, -2.5f);
        rim.transform.localScale = new Vector3(14.05f, 0.06f, 0.06f);

        var under = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cube, "Base", root.transform, new Color(0.55f, 0.45f, 0.38f, 1f));
        under.transform.localPosition = new Vector3(0f, -0.9f, 0.2f);
        under.transform.localScale = new Vector3(13.2f, 0.8f, 4.4f);

        // Distant ink hills behind the stage.
        // Flat, unlit washes read as ink on paper rather than as lit domes.
        for (int i = 0; i < 6; i++)
        {
            float far = i % 2;
            var wash = far > 0 ? new Color(0.72f, 0.76f, 0.84f, 1f) : new Color(0.6f, 0.65f, 0.75f, 1f);
            var h = MeshRenderer.CreatePrimitive(PrimitiveMesh.Sphere, "Hill" + i, root.transform, wash);
            h.sharedMaterial!.unlit = true;
            float x = -15f + i * 6f;
            h.transform.localPosition = new Vector3(x, -3.4f + far * 0.8f, 22f + far * 6f);
            h.transform.localScale = new Vector3(7f + far * 3f, 4.5f + far * 2f, 1f);
        }
    }
}

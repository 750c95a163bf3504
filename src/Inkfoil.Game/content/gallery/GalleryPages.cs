/*
 * Turns a collected GalleryCatalog into a list of pages, each with a title, a subtitle and a
 * callback that fills it. For only decides which pages exist and in what order; the drawing
 * happens in the callbacks, which receive a GalleryPageBuilder. Flat content goes through Picture,
 * Note and Caption in reference pixels centred on x 540, while templates are spawned and then
 * fitted into the same layout. The stage page differs: it leaves the stage at world scale and
 * moves the builder's camera along it.
 */
using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>The gallery's pages for a catalog, in review order: icons, fighters and hats, weapons, stages, skies.</summary>
public static class GalleryPages
{
    /// <summary>
    /// Also fixes the row height in Weapons: 1500 pixels of band over 5 rows gives 300 each.
    /// </summary>
    public const int WeaponsPerPage = 5;
    public const int HatColumns = 4;

    // The free band between the header and the page buttons, in reference pixels.
    private const float Top = 1700f;
    /// <summary>
    /// Heights grow upwards, so layouts start at Top and subtract. The band is 1500 pixels high.
    /// </summary>
    private const float Bottom = 200f;

    /// <summary>
    /// Builds the page list from what the catalog holds. An empty catalog still yields two pages,
    /// the notice and the skies.
    /// </summary>
    public static List<GalleryPage> For(GalleryCatalog c)
    {
        var pages = new List<GalleryPage>();
        if (c.IsEmpty)
            pages.Add(new GalleryPage("内容图鉴", "还没有注册任何模板", b => Empty(b)));
        else
            pages.Add(new GalleryPage("图标总览", $"武器 {c.Weapons.Count} · 帽子 {c.Hats.Count} · 角色 {c.Skins.Count}", b => Icons(b, c)));

        // Each skin gets a page showing all the hats, so hats have a page of their own only when
        // there is no skin to wear them.
        if (c.Skins.Count > 0)
        {
            foreach (var skin in c.Skins)
                pages.Add(new GalleryPage($"角色 · {skin.Label}", c.Hats.Count > 0 ? $"{skin.Detail} 戴上每顶帽子" : $"{skin.Detail}（没有注册帽子）", b => SkinWithHats(b, skin, c.Hats)));
        }
        else if (c.Hats.Count > 0)
        {
            pages.Add(new GalleryPage("帽子", "没有注册角色：单独展示帽子", b => HatsAlone(b, c.Hats)));
        }

        for (int i = 0; i < c.Weapons.Count; i += WeaponsPerPage)
        {
            var slice = c.Weapons.Skip(i).Take(WeaponsPerPage).ToArray();
            // Rounds up: 12 weapons give (12 + 4) / 5 = 3 pages, holding 5, 5 and 2.
            int page = i / WeaponsPerPage + 1, count = (c.Weapons.Count + WeaponsPerPage - 1) / WeaponsPerPage;
            pages.Add(new GalleryPage($"武器 {page}/{count}", string.Join(" · ", slice.Select(w => w.Detail)), b => Weapons(b, slice)));
        }

        foreach (var stage in c.Stages)
            pages.Add(new GalleryPage($"关卡 · {stage.Label}", $"{stage.Detail} · 天空 {SkyPresets.ForStage(stage.Type)}", b => Stage(b, stage, c.Skins)));

        pages.Add(new GalleryPage("天空", string.Join(" · ", c.Skies), b => Skies(b, c.Skies)));
        return pages;
    }

    private static void Empty(GalleryPageBuilder b)
    {
        b.Picture(new Vector2(540, 1100), new Vector2(300, 300), GameIcons.Missing(256), Color.white);
        b.Note(new Vector2(540, 880), "还没有注册任何模板", UiStyle.HeadingSize, UiStyle.Ink);
        b.Note(new Vector2(540, 800), "角色、帽子、武器和关卡注册后会自动出现在这里", UiStyle.SmallSize, UiStyle.InkSoft);
    }

    // ---- icons ----

    private static void Icons(GalleryPageBuilder b, GalleryCatalog c)
    {
        // Empty kinds are left out so they take no heading space. A catalog holding only stages
        // leaves this list empty, and the page then stays blank.
        var groups = new List<(string heading, List<(Sprite icon, string label)> items)>();
        if (c.Weapons.Count > 0) groups.Add(("武器", c.Weapons.Select(w => (GameIcons.Weapon(w.Template, 256), w.Label)).ToList()));
        if (c.Hats.Count > 0) groups.Add(("帽子", c.Hats.Select(h => (GameIcons.Hat(h.Template, 256), h.Label)).ToList()));
        if (c.Skins.Count > 0) groups.Add(("角色", c.Skins.Select(s => (GameIcons.Skin(s.Template, 256), s.Label)).ToList()));
        const int columns = 6;
        const float heading = 64f;
        // Each group is rounded up to full rows of six. With three headings 1308 pixels remain:
        // seven rows keep the full cell of 172, eight shrink it to 163.5. Counting at least one
        // row avoids dividing by zero when there are no groups.
        int rows = groups.Sum(g => (g.items.Count + columns - 1) / columns);
        // Cells shrink when there is more to show than the band holds.
        float cell = MathF.Min(172f, (Top - Bottom - heading * groups.Count) / Math.Max(rows, 1));
        // Marks the top edge of the row being drawn and moves down past headings and finished
        // rows.
        float y = Top - 10f;
        foreach (var (title, items) in groups)
        {
            b.Note(new Vector2(540, y - heading * 0.5f), title, UiStyle.BodySize, UiStyle.Ink);
            y -= heading;
            for (int i = 0; i < items.Count; i++)
            {
                int col = i % columns;
                // Steps down only when a further row begins; the step after the loop closes the
                // group's last row.
                if (col == 0 && i > 0) y -= cell;
                float x = 540f + (col - (columns - 1) * 0.5f) * 170f;
                var tile = b.Picture(new Vector2(x, y - cell * 0.42f), new Vector2(cell * 0.8f, cell * 0.8f), null, Color.white.WithAlpha(0.55f), 22f);
                tile.outlineWidth = 3;
                tile.outlineColor = UiStyle.PaperEdge;
                b.Picture(new Vector2(x, y - cell * 0.42f), new Vector2(cell * 0.74f, cell * 0.74f), items[i].icon, Color.white);
                b.Note(new Vector2(x, y - cell * 0.9f), items[i].label, 24f, UiStyle.InkSoft, 166f);
            }
            y -= cell;
        }
    }

    // ---- fighters ----

    /// <summary>Skins face along their local +z; turned half round they face the camera, as in play.</summary>
    private static readonly Quaternion FaceCamera = MathUtil.Euler(0f, 180f, 0f);

    /// <summary>
    /// Lays out one fighter per hat, or a single bare fighter when there are no hats. Ten hats give
    /// 4 columns and 3 rows, in cells of 260 by 500 pixels.
    /// </summary>
    private static void SkinWithHats(GalleryPageBuilder b, GalleryEntry<SkinType> skin, IReadOnlyList<GalleryEntry<HatTypes>> hats)
    {
        int n = Math.Max(hats.Count, 1);
        int columns = Math.Min(HatColumns, n);
        int rows = (n + columns - 1) / columns;
        float cellW = 1040f / columns, cellH = (Top - Bottom) / rows;

        // One scale for the whole page, taken from the bare skin, so the hats are compared on the same head.
        var probe = b.Spawn(skin.Template);
        // Turned like the fighters below, because the measured box depends on the rotation and is
        // reused to place them.
        probe.transform.rotation = FaceCamera;
        var (pmin, pmax, _) = GalleryPageBuilder.Measure(probe);
        // Removed at once so that the measuring copy does not show on the page.
        EngineObject.DestroyImmediate(probe);
        // The sway turns a fighter at most 40° off the camera, which widens it by about a fifth.
        float skinH = MathF.Max(pmax.Y - pmin.Y, 1e-3f), skinW = MathF.Max((pmax.X - pmin.X) * 1.2f, 1e-3f);
        // Takes the tighter of two fits, 90% of the cell's width or 70% of its height; the rest of
        // the height is left for hat and caption.
        float scale = MathF.Min(cellW * 0.9f * b.UnitsPerPixel / skinW, cellH * 0.7f * b.UnitsPerPixel / skinH);

        for (int i = 0; i < n; i++)
        {
            int col = i % columns, row = i / columns;
            float cx = 540f + (col - (columns - 1) * 0.5f) * cellW;
            // The feet stand 120 pixels above the bottom of the cell, which makes room for the
            // caption under them.
            float feet = Top - (row + 1) * cellH + 120f;
            var fighter = b.Spawn(skin.Template);
            fighter.transform.rotation = FaceCamera;
            var hat = i < hats.Count ? hats[i] : null;
            if (hat != null)
            {
                // The hat goes onto the head, or onto the fighter's root if the skin has none. It
                // is attached before Place so that it is scaled and moved along.
                var head = fighter.GetComponent<SkinData>()?.Head ?? fighter.transform;
                b.Spawn(hat.Template, head);
            }
            // The anchor is the bottom centre of the bare skin's box, so a tall or wide hat does
            // not shift the fighter.
            var pivot = b.Place(fighter, new Vector2(cx, feet), scale, new Vector3((pmin.X + pmax.X) * 0.5f, pmin.Y, (pmin.Z + pmax.Z) * 0.5f));
            var turn = pivot.gameObject.AddComponent<GalleryTurntable>();
            turn.Speed = 24f;
            turn.Sway = 40f;
            // Offsets each fighter's sway so that neighbours do not turn in step.
            turn.Phase = i * 0.7f;
            if (hat != null) b.Caption(new Vector2(cx, feet - 40f), hat.Label, hat.Detail, cellW - 20f, 36f);
        }
    }

    /// <summary>
    /// Called only when there is at least one hat, which keeps columns above zero for the divisions
    /// below.
    /// </summary>
    private static void HatsAlone(GalleryPageBuilder b, IReadOnlyList<GalleryEntry<HatTypes>> hats)
    {
        int columns = Math.Min(HatColumns, hats.Count);
        int rows = (hats.Count + columns - 1) / columns;
        float cellW = 1040f / columns, cellH = (Top - Bottom) / rows;
        for (int i = 0; i < hats.Count; i++)
        {
            int col = i % columns, row = i / columns;
            float cx = 540f + (col - (columns - 1) * 0.5f) * cellW;
            float cy = Top - (row + 0.45f) * cellH;
            var hat = b.Spawn(hats[i].Template);
            b.PlaceTurning(hat, new Vector2(cx, cy), new Vector2(cellW * 0.7f, cellH * 0.55f)).gameObject.AddComponent<GalleryTurntable>().Speed = 30f;
            b.Caption(new Vector2(cx, cy - cellH * 0.38f), hats[i].Label, hats[i].Detail, cellW - 20f, 36f);
        }
    }

    // ---- weapons ----

    private static readonly Vector3 WeaponTilt = Vector3.Normalize(new Vector3(0.55f, 1f, 0f));

    private static void Weapons(GalleryPageBuilder b, IReadOnlyList<GalleryEntry<WeaponType>> weapons)
    {
        // Divided by the page size and not by the weapons present, so a short last page keeps the
        // same row height.
        float rowH = (Top - Bottom) / WeaponsPerPage;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            float cy = Top - (i + 0.5f) * rowH;
            var card = b.Picture(new Vector2(540, cy), new Vector2(1000, rowH - 24f), null, Color.white.WithAlpha(0.42f), 30f);
            card.outlineWidth = 3;
            card.outlineColor = UiStyle.PaperEdge.WithAlpha(0.8f);
            b.Picture(new Vector2(170, cy), new Vector2(rowH - 50f, rowH - 50f), GameIcons.Weapon(w.Template, 256), Color.white);

            var go = b.Spawn(w.Template);
            // Has to precede PlaceTurning, which fits the weapon into its box as it then stands.
            PointTipUp(go);
            var pivot = b.PlaceTurning(go, new Vector2(540, cy), new Vector2(330f, rowH - 40f));
            var turn = pivot.gameObject.AddComponent<GalleryTurntable>();
            turn.Speed = 45f;
            turn.Phase = i * 40f;

            b.Caption(new Vector2(860, cy + 22f), w.Label, w.Detail, 320f, 46f);
            // Extras are excluded because their Type may be a mere default or one shared with a
            // regular weapon, whose rarity would then be shown.
            if (!w.IsExtra && IsRare(w.Type)) b.Note(new Vector2(860, cy - 82f), "稀有", 28f, UiStyle.GoldDark, 320f);
        }
    }

    // Blades stand tip up, leaning a little, so the slow turn shows their outline from every side.
    private static void PointTipUp(GameObject weapon)
    {
        var tip = weapon.GetComponent<WeaponData>()?.Tip;
        if (tip == null) return;
        var v = tip.position - weapon.transform.position;
        // A tip at the weapon's origin gives no direction, and normalising a zero vector would
        // spoil the rotation.
        if (v.LengthSquared() < 1e-8f) return;
        // The vector is measured in world space, so the correction is multiplied on the left to
        // act after the present rotation.
        weapon.transform.rotation = MathUtil.FromToRotation(Vector3.Normalize(v), WeaponTilt) * weapon.transform.rotation;
    }

    /// <summary>
    /// The first entry of the type decides; a type missing from the table counts as not rare.
    /// </summary>
    private static bool IsRare(WeaponType t)
    {
        try
        {
            foreach (var e in GameContent.Current.WeaponDb.Entries)
                if (e.Type == t) return e.Rare;
        }
        catch (ContentException)
        {
            // Without the table no weapon is marked.
        }
        return false;
    }

    // ---- stages ----

    private static void Stage(GalleryPageBuilder b, GalleryEntry<StageType> entry, IReadOnlyList<GalleryEntry<SkinType>> skins)
    {
        SkyPresets.Apply(SkyPresets.ForStage(entry.Type), b.Sky, b.Light);
        var stage = b.Spawn(entry.Template);
        var data = stage.GetComponent<StageData>();
        // Stages are authored across the view and stand turned a quarter in play; show them as played.
        var mesh = data?.Mesh != null ? data.Mesh.GetComponent<MeshRenderer>() : null;
        var box = mesh != null ? mesh.bounds : BoundsOf(stage);
        // A stage longer in depth than in width is turned a quarter so that its length runs across
        // the view.
        if (box.extents.Z > box.extents.X) stage.transform.rotation = MathUtil.Euler(0f, -90f, 0f);
        // Measured again because the turn swaps the extents. The spots are also read only after
        // it, as their world positions turn with the stage.
        box = mesh != null ? mesh.bounds : BoundsOf(stage);

        // Without a player spot, the camera aims at the top centre of the stage's box.
        var stand = data?.PlayerSpot != null ? data.PlayerSpot.position : new Vector3(box.center.X, box.max.Y, box.center.Z);
        float y = stand.Y, z = stand.Z;
        Marker(b, data?.PlayerSpot, PlayerMark);
        Marker(b, data?.EnemySpot, UiStyle.Health);
        Marker(b, data?.EnemySpawnLeft, UiStyle.Gold);
        Marker(b, data?.EnemySpawnRight, UiStyle.Gold);

        // Fighters on the two spots give the stage its scale.
        if (skins.Count > 0 && data?.PlayerSpot != null) Stand(b, skins[0].Template, data.PlayerSpot, 150f);
        // Takes the second skin so the two fighters differ, or the first again when there is only
        // one. Yaw 180 faces the camera; 150 and 210 turn the pair 30 degrees to opposite sides.
        if (skins.Count > 0 && data?.EnemySpot != null) Stand(b, skins[Math.Min(1, skins.Count - 1)].Template, data.EnemySpot, 210f);

        // The fight camera's framing: 11 in front of the fighting line, 3 above, looking down at it.
        float margin = MathF.Min(2.5f, box.extents.X * 0.5f);
        // The camera may already carry a flight from an earlier stage page, so it is reused and
        // enabled again instead of adding a second one.
        var flight = b.Camera.gameObject.GetComponent<GalleryFlight>() ?? b.Camera.gameObject.AddComponent<GalleryFlight>();
        flight.enabled = true;
        // The margin is at most a quarter of the width, so the start stays left of the end. A
        // stage 20 wide gives a margin of 2.5 and a flight of 15 units, lasting about 9.4 seconds;
        // very short ones last at least 3.
        flight.From = new Vector3(box.min.X + margin, y + 3f, z - 11f);
        flight.To = new Vector3(box.max.X - margin, y + 3f, z - 11f);
        flight.Look = new Vector3(0f, -4.6f, 11f);
        flight.Duration = MathF.Max(3f, (flight.To.X - flight.From.X) / 1.6f);
        b.Camera.fieldOfView = 50f;
        // Puts the camera at the start of the flight straight away.
        b.Camera.transform.position = flight.From;
        b.Camera.transform.rotation = MathUtil.LookRotation(flight.Look, Vector3.UnitY);

        var legend = b.Picture(new Vector2(540, 290), new Vector2(1000, 150), null, UiStyle.Paper.WithAlpha(0.92f), 40f);
        legend.outlineWidth = 4;
        legend.outlineColor = UiStyle.PaperEdge;
        float lx = 110f;
        // These colours must match the ones passed to Marker above, or the legend would mislabel
        // the discs.
        foreach (var (label, color) in new[] { ("玩家位置", PlayerMark), ("敌人位置", UiStyle.Health), ("左右出生点", UiStyle.Gold) })
        {
            b.Picture(new Vector2(lx, 320), new Vector2(36, 36), null, color, 18f);
            b.Note(new Vector2(lx + 130f, 320), label, 32f, UiStyle.Ink, 220f).alignment = TextAnchor.MiddleLeft;
            lx += 320f;
        }
        b.Note(new Vector2(540, 255), $"宽 {box.size.X:0.#} 米 · {SkyPresets.Label(SkyPresets.ForStage(entry.Type))}天空", 30f, UiStyle.InkSoft);
    }

    private static readonly Color PlayerMark = new(0.24f, 0.67f, 0.6f, 1f);

    private static void Marker(GalleryPageBuilder b, Transform? spot, Color color)
    {
        if (spot == null) return;
        var disc = MeshRenderer.CreatePrimitive(PrimitiveMesh.Cylinder, "Marker " + spot.name, b.Root, color);
        // Lifted slightly so that the disc does not sink into the ground.
        disc.transform.position = spot.position + new Vector3(0f, 0.02f, 0f);
        disc.transform.localScale = new Vector3(0.55f, 0.015f, 0.55f);
    }

    private static void Stand(GalleryPageBuilder b, Prefab skin, Transform spot, float yaw)
    {
        var go = b.Spawn(skin);
        go.transform.rotation = MathUtil.Euler(0f, yaw, 0f);
        go.transform.position = spot.position;
        // A skin is built around the fighter's centre; stand its feet on the spot.
        var (min, _, _) = GalleryPageBuilder.Measure(go);
        // Measure works in world space, so the fighter must already be at the spot: if its lowest
        // point is 0.9 below, it is raised by 0.9.
        go.transform.position += new Vector3(0f, spot.position.Y - min.Y, 0f);
    }

    private static Bounds BoundsOf(GameObject go)
    {
        var parts = IconFraming.VisibleParts(go);
        // Something without visible parts counts as a unit cube at its position, so callers still
        // get a box with a size.
        if (parts.Count == 0) return new Bounds(go.transform.position, Vector3.One);
        // Starts from a real part; an empty box would pull the world origin into the result.
        var b = parts[0].bounds;
        foreach (var p in parts) b.Encapsulate(p.bounds);
        return b;
    }

    // ---- skies ----

    private static void Skies(GalleryPageBuilder b, IReadOnlyList<string> skies)
    {
        const int columns = 2;
        int rows = Math.Max(1, (skies.Count + columns - 1) / columns);
        float cellW = 500f, cellH = (Top - Bottom) / rows;
        for (int i = 0; i < skies.Count; i++)
        {
            var m = SkyPresets.Get(skies[i]);
            // An unknown preset leaves its cell blank, since positions follow the index and the
            // others do not move up.
            if (m == null) continue;
            int col = i % columns, row = i / columns;
            float cx = 540f + (col - 0.5f) * (cellW + 20f);
            float cy = Top - (row + 0.45f) * cellH;
            var size = new Vector2(cellW - 40f, cellH - 110f);
            // Twelve pixels larger than the swatch, which leaves a border of 6 on each side.
            var frame = b.Picture(new Vector2(cx, cy), size + new Vector2(12, 12), null, UiStyle.Ink, 18f);
            frame.raycastTarget = false;
            // The swatch is only 8 by 96 pixels and is stretched to fill the cell.
            b.Picture(new Vector2(cx, cy), size, SkySwatch(m), Color.white).preserveAspect = false;
            b.Caption(new Vector2(cx, cy - size.Y * 0.5f - 36f), SkyPresets.Label(skies[i]), skies[i], cellW - 40f, 36f);
        }
    }

    /// <summary>A small picture of a sky preset's gradient with its horizon.</summary>
    public static Sprite SkySwatch(Material m, int width = 8, int height = 96)
    {
        // Blends bottom to middle colour below the horizon and middle to top above it; a material
        // without a horizon height has it at 0.5.
        var sky = new { top = m.GetColor(Sky.TopColorProperty), mid = m.GetColor(Sky.HorizonColorProperty), bottom = m.GetColor(Sky.BottomColorProperty) };
        float h = m.HasProperty(SkyPresets.HorizonHeightProperty) ? m.GetFloat(SkyPresets.HorizonHeightProperty) : 0.5f;
        var px = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            float t = 1f - (y + 0.5f) / height; // 0 at the bottom row
            // Sampling at pixel centres keeps t strictly between 0 and 1. With h at 0 the first
            // branch is never taken and with h at 1 the second is not, so neither division meets a
            // zero.
            var c = t < h ? Color.Lerp(sky.bottom, sky.mid, t / h) : Color.Lerp(sky.mid, sky.top, (t - h) / (1f - h));
            for (int x = 0; x < width; x++) px[y * width + x] = c;
        }
        return Sprite.Create("Sky " + m.name, width, height, px);
    }
}

/*
 * Stands each stage type in the world as a run does and checks its geometry: anchors, floor,
 * walls, props, joins between neighbours, and a physical ball. Place is the way in for the stage
 * tests; it finds the stage's record in the loaded content, copies its template, turns the copy
 * and moves it. After the turn, x runs along the fight, smaller z is nearer the front, and
 * GameManager.MeshBounds gives the floor box that the other measures refer to. The last test
 * checks the level table's skies in a small scene of its own.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Content;

/// <summary>
/// Every stage type through the shipped stage table: its template stands as the run places it (turned −90°),
/// with its anchors on the fighting line, a floor and walls that stop bodies, props out of the fighters'
/// lane, and a width that lets stages line up side by side.
/// </summary>
public sealed class StageTemplateTests
{
    private readonly EngineHost _host = new();
    private readonly GameContent _content;

    /// <summary>
    /// Templates go in first because Load is given the same registry to resolve its records. xUnit
    /// constructs the class for each case, so the registration runs again each time and has to bear
    /// that.
    /// </summary>
    public StageTemplateTests()
    {
        StageTemplates.Register(TemplateRegistry.Default);
        _content = GameContent.Load(GameContent.DefaultFolder, TemplateRegistry.Default);
    }

    public static TheoryData<StageType> AllStages()
    {
        var d = new TheoryData<StageType>();
        foreach (var t in Enum.GetValues<StageType>()) d.Add(t);
        return d;
    }

    // Places a copy the way the run does: created unturned, then turned and put at its spot.
    private StageData Place(StageType type, Vector3 at)
    {
        // Going through the shipped table, and not straight to the registry, also proves that each
        // type has a record with a template behind it.
        var record = _content.StageDb.Find(type);
        Assert.NotNull(record);
        var template = record!.gameObject.SourcePrefab;
        Assert.NotNull(template);
        var copy = EngineObject.Instantiate(template!, Vector3.Zero, Quaternion.Identity).GetComponent<StageData>()!;
        // Stages are built along their local z, and this turn lays that length along world x, with
        // local +z pointing left. Bounds taken without it would have width and depth swapped.
        copy.transform.localEulerAngles = new Vector3(0f, -90f, 0f);
        copy.transform.position = at;
        return copy;
    }

    /// <summary>
    /// Walks up the parents starting from the transform itself, so the ancestor counts as under
    /// itself. A null ancestor gives false, so a stage without that wall leaves out nothing.
    /// </summary>
    private static bool IsUnder(Transform t, GameObject? ancestor)
    {
        if (ancestor == null) return false;
        for (var p = t; p != null; p = p.parent) if (p == ancestor.transform) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(AllStages))]
    public void Every_stage_type_resolves_to_a_template_with_its_anchors_walls_and_floor(StageType type)
    {
        var stage = Place(type, GameManager.FirstStagePosition);

        Assert.Equal(type, stage.Type);
        Assert.Equal(StageTemplates.NameOf(type), stage.gameObject.SourcePrefab!.Name);
        var box = GameManager.MeshBounds(stage);
        Assert.True(box.size.X > 4f, $"{type}: floor width {box.size.X}");
        Assert.True(box.size.Z > 4f, $"{type}: floor depth {box.size.Z}");

        // The top of the floor box is the zero level for the heights checked below.
        float floorTop = box.max.Y;
        // Listed from left to right, since the loop below requires x to grow from each spot to the
        // next.
        var spots = new[] { stage.EnemySpawnLeft, stage.PlayerSpot, stage.EnemySpot, stage.EnemySpawnRight };
        Assert.All(spots, s => Assert.NotNull(s));
        // Left spawn, player, enemy, right spawn in that order along the run, all on the fighting line above the floor.
        for (int i = 1; i < spots.Length; i++) Assert.True(spots[i - 1]!.position.X < spots[i]!.position.X, $"{type}: {spots[i - 1]!.name} is not left of {spots[i]!.name}");
        foreach (var s in spots)
        {
            var p = s!.position;
            Assert.InRange(p.X, box.min.X, box.max.X);
            Assert.Equal(GameManager.EnemyLineZ, p.Z, 2);
            // A spot marks the middle of a standing body and not its feet, hence half the body
            // height above the floor.
            Assert.Equal(floorTop + PlayerTemplate.BodyHeight * 0.5f, p.Y, 2);
        }

        var floor = stage.Mesh!.GetComponent<BoxCollider>();
        Assert.NotNull(floor);
        // A collider without a Rigidbody is fixed, so fighters cannot push the floor away.
        Assert.Null(floor!.attachedRigidbody);
        Assert.Equal(floorTop, floor.bounds.max.Y, 2);

        Assert.NotNull(stage.LeftWall);
        Assert.NotNull(stage.RightWall);
        // The collider may sit on the wall object or on a child of it.
        var left = stage.LeftWall!.GetComponentInChildren<BoxCollider>();
        var right = stage.RightWall!.GetComponentInChildren<BoxCollider>();
        Assert.NotNull(left);
        Assert.NotNull(right);
        // The wall is centred on the floor's edge, so half its thickness stands inside the stage;
        // one decimal is enough here.
        Assert.Equal(box.min.X, left!.bounds.center.X, 1);
        Assert.Equal(box.max.X, right!.bounds.center.X, 1);
        // The walls close the whole fighting line.
        Assert.True(left.bounds.min.Z < GameManager.EnemyLineZ && left.bounds.max.Z > GameManager.EnemyLineZ);
        Assert.True(left.bounds.max.Y > floorTop + PlayerTemplate.BodyHeight);
    }

    [Theory]
    [MemberData(nameof(AllStages))]
    public void Props_keep_the_fighting_lane_clear_stay_low_in_front_and_stay_within_the_stage(StageType type)
    {
        var stage = Place(type, GameManager.FirstStagePosition);
        var box = GameManager.MeshBounds(stage);
        float floorTop = box.max.Y;
        // The lane is 1.2 deep, 0.6 to either side of the line the fighters stand on.
        float laneFront = GameManager.EnemyLineZ - 0.6f, laneBack = GameManager.EnemyLineZ + 0.6f;
        var renderers = stage.GetComponentsInChildren<MeshRenderer>();
        // A stage is drawn every frame beside its neighbours: tens of pieces, not hundreds.
        Assert.InRange(renderers.Length, 12, 90);

        foreach (var r in renderers)
        {
            // The floor and the walls are meant to cross the lane, so only the other pieces are
            // held to the rules for props.
            if (r.gameObject == stage.Mesh || IsUnder(r.transform, stage.LeftWall) || IsUnder(r.transform, stage.RightWall)) continue;
            var b = r.bounds;
            string what = $"{type}: {r.gameObject.name}";
            // Two spans overlap when each begins before the other ends; a piece that merely
            // touches the lane's edge is outside it.
            bool inLaneDepth = b.max.Z > laneFront && b.min.Z < laneBack;
            // In the lane a piece must be nearly flat or hang overhead. A rug 0.05 high passes,
            // and so does a beam whose underside is 2.7 up, but a crate 0.8 high on the floor
            // fails.
            if (inLaneDepth) Assert.True(b.max.Y < floorTop + 0.06f || b.min.Y > floorTop + 2.6f, $"{what} stands in the fighting lane ({b.min} .. {b.max})");
            if (b.min.Z < laneFront) Assert.True(b.max.Y < floorTop + 0.6f, $"{what} in front of the fighters is {b.max.Y - floorTop:0.00} high");
            // Far scenery may spread wider; everything near the floor keeps to the stage's own width.
            if (b.min.Z < box.max.Z + 6f)
                Assert.True(b.min.X > box.min.X - 0.2f && b.max.X < box.max.X + 0.2f, $"{what} spills over the stage's edge ({b.min.X:0.00} .. {b.max.X:0.00} on {box.min.X:0.00} .. {box.max.X:0.00})");
        }
    }

    [Fact]
    public void Stages_placed_side_by_side_touch_without_overlapping_and_keep_one_floor_height()
    {
        // Every type after every other, as a long run would place them.
        var types = Enum.GetValues<StageType>();
        var previous = Place(types[0], GameManager.FirstStagePosition);
        // Goes through the types forwards and then backwards: with A, B and C the row is A, B, C,
        // C, B, A. Neighbours in the enum thus meet in both orders, and the last type also meets
        // itself.
        foreach (var type in types.Skip(1).Concat(Enumerable.Reverse(types)))
        {
            var before = GameManager.MeshBounds(previous);
            var next = Place(type, Vector3.Zero);
            // Measured after the turn, while the copy stands at the origin, because the width
            // decides where it goes.
            float width = GameManager.MeshBounds(next).size.X;
            // Half the new width past the previous right edge: with that edge at 10 and a width of
            // 8, the centre goes to 14 and the floor spans 10 to 18. This only fits if the floor
            // is centred on the stage's origin.
            next.transform.position = new Vector3(before.max.X + 0.5f * width, previous.transform.position.Y, previous.transform.position.Z);
            var after = GameManager.MeshBounds(next);

            // Catches an overlap, with both types named; the equality after it catches a gap as
            // well.
            Assert.True(after.min.X >= before.max.X - 0.01f, $"{previous.Type} then {type}: floors overlap by {before.max.X - after.min.X:0.000}");
            Assert.Equal(before.max.X, after.min.X, 2);
            Assert.Equal(before.max.Y, after.max.Y, 3);
            Assert.Equal(before.min.Z, after.min.Z, 2);
            Assert.Equal(previous.PlayerSpot!.position.Y, next.PlayerSpot!.position.Y, 3);
            previous = next;
        }
    }

    [Theory]
    [MemberData(nameof(AllStages))]
    public void A_body_dropped_on_the_stage_lands_on_its_floor_and_is_stopped_by_its_walls(StageType type)
    {
        var stage = Place(type, GameManager.FirstStagePosition);
        var box = GameManager.MeshBounds(stage);
        var ball = new GameObject("Ball");
        // Starts 1 above the player's spot, so the ball has to fall and be caught by the floor.
        ball.transform.position = stage.PlayerSpot!.position + new Vector3(0f, 1f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        var body = ball.AddComponent<Rigidbody>();
        // One and a half seconds, for the ball to fall and come to rest.
        for (int i = 0; i < 90; i++) _host.RunFrame(1f / 60f);
        // Resting on the floor, the centre of a ball of radius 0.3 lies 0.3 above it; the range
        // allows 0.1 either way.
        Assert.InRange(ball.transform.position.Y, box.max.Y + 0.2f, box.max.Y + 0.4f);

        // Rolled hard toward the left wall, it stays on the stage.
        body.velocity = new Vector3(-14f, 0f, 0f);
        // Two seconds at 14 units a second would cover 28 units if nothing stopped the ball. It
        // moves about 0.23 a frame at first, less than its radius.
        for (int i = 0; i < 120; i++) _host.RunFrame(1f / 60f);
        Assert.True(ball.transform.position.X > box.min.X, $"{type}: the ball left through the left wall ({ball.transform.position.X:0.00} < {box.min.X:0.00})");
        Assert.True(ball.transform.position.Y > box.max.Y, $"{type}: the ball fell through the floor");
    }

    [Fact]
    public void Every_chapter_sky_in_the_level_table_is_a_preset_and_sets_the_light_too()
    {
        // A level may name no sky, and such levels are skipped; a name that is given must be
        // found.
        foreach (var level in _content.LevelDb.Data.Append(_content.LevelDb.PvpArena))
            if (!string.IsNullOrEmpty(level.SkyMaterial)) Assert.NotNull(ChapterSkies.Find(level.SkyMaterial!));

        Sky sky = null!;
        Light light = null!;
        // The objects are created inside the scene's builder, so they belong to the loaded scene;
        // the locals stay null until it has run.
        SceneManager.Register("sky-check", _ =>
        {
            sky = new GameObject("Sky").AddComponent<Sky>();
            light = new GameObject("Light").AddComponent<Light>();
        });
        SceneManager.LoadScene("sky-check");
        // The scene must be built by the end of this frame, before the sky is applied.
        _host.RunFrame(1f / 60f);
        // Only a name is passed, so Apply has to find the scene's Sky and Light by itself.
        Assert.True(ChapterSkies.Apply(SkyPresets.Graveyard));
        var preset = SkyPresets.Get(SkyPresets.Graveyard)!;
        Assert.Equal(preset.GetColor(Sky.TopColorProperty), sky.topColor);
        Assert.Equal(preset.GetColor(SkyPresets.LightColorProperty), light.color);
        // An unknown name is refused, and the sky must keep the preset applied before.
        Assert.False(ChapterSkies.Apply("Sky_Nowhere"));
        Assert.Equal(preset.GetColor(Sky.TopColorProperty), sky.topColor);
    }
}

/*
 * Checks that sky presets are found by the names chapters and stages use, that they differ from
 * each other, and that applying one changes both the sky and the light. Expected values are read
 * from the preset materials themselves, so a preset can be retuned without touching the tests.
 * SkyPresets.Get looks a preset up, ForStage maps a stage type to a preset name, and Apply copies
 * the values onto the components it is given.
 */
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Content;

/// <summary>The theme skies resolve by the names chapters use and change the sky and light together.</summary>
public class SkyPresetTests
{
    private readonly EngineHost _host = new();

    [Fact]
    public void Every_sky_the_shipped_chapters_name_resolves()
    {
        // The PvP arena stands outside the chapter list and is appended; levels that name no sky
        // are left out.
        var named = GameContent.Current.LevelDb.Data.Append(GameContent.Current.LevelDb.PvpArena)
            .Select(l => l.SkyMaterial).Where(n => n != null).ToArray();
        // Assert.All passes on an empty list, so this makes sure there is something to check.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.NotNull(SkyPresets.Get(n)));
    }

    public static TheoryData<StageType> Stages()
    {
        var d = new TheoryData<StageType>();
        // Cases come from the enum, so a new stage type is tested as soon as it exists.
        foreach (var t in Enum.GetValues<StageType>()) d.Add(t);
        return d;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stage_theme_has_its_sky(StageType stage) => Assert.NotNull(SkyPresets.Get(SkyPresets.ForStage(stage)));

    /// <summary>
    /// PVP has no sky of its own and shares the Colosseum's with Col_2.
    /// </summary>
    [Theory]
    [InlineData(StageType.Dungeon_Pit, SkyPresets.Dungeon)]
    [InlineData(StageType.Forest_Stage_1, SkyPresets.Forest)]
    [InlineData(StageType.Castle_3, SkyPresets.Castle)]
    [InlineData(StageType.Fort_1, SkyPresets.Fort)]
    [InlineData(StageType.Col_2, SkyPresets.Colosseum)]
    [InlineData(StageType.PVP, SkyPresets.Colosseum)]
    [InlineData(StageType.Graveyard_4, SkyPresets.Graveyard)]
    public void Stages_take_the_sky_of_their_theme(StageType stage, string sky) => Assert.Equal(sky, SkyPresets.ForStage(stage));

    [Fact]
    public void The_six_presets_are_distinct_skies()
    {
        Assert.Equal(6, SkyPresets.Names.Count);
        // Six different top colours are required, so two presets may not share one even if they
        // differ elsewhere.
        Assert.Equal(6, SkyPresets.Names.Select(n => SkyPresets.Get(n)!.GetColor(Sky.TopColorProperty)).Distinct().Count());
        Assert.All(SkyPresets.Names, n => Assert.NotEqual(n, SkyPresets.Label(n)));
    }

    [Fact]
    public void Applying_a_preset_sets_the_sky_fog_and_light_and_an_unknown_name_changes_nothing()
    {
        var sky = new GameObject("Sky").AddComponent<Sky>();
        var light = new GameObject("Light").AddComponent<Light>();
        var m = SkyPresets.Get(SkyPresets.Graveyard)!;

        Assert.True(SkyPresets.Apply(SkyPresets.Graveyard, sky, light));
        Assert.Equal(m.GetColor(Sky.TopColorProperty), sky.topColor);
        Assert.Equal(m.GetColor(Sky.HorizonColorProperty), sky.horizonColor);
        Assert.True(sky.useHorizon);
        Assert.Equal(m.GetFloat(SkyPresets.FogStartProperty), sky.fogStart);
        Assert.Equal(m.GetFloat(SkyPresets.HorizonHeightProperty), sky.horizonHeight);
        Assert.Equal(m.GetColor(SkyPresets.AmbientColorProperty), light.ambientColor);
        Assert.Equal(m.GetFloat(SkyPresets.LightStrengthProperty), light.intensity);

        // Kept to show that both refused calls below, an unknown name and a null one, leave the
        // sky as Graveyard set it.
        var top = sky.topColor;
        Assert.False(SkyPresets.Apply("Sky_Moon", sky, light));
        Assert.False(SkyPresets.Apply((string?)null, sky));
        Assert.Equal(top, sky.topColor);
    }

    [Fact]
    public void The_presets_are_registered_as_sky_templates_once()
    {
        var registry = new TemplateRegistry();
        SkyPresets.Register(registry);
        // Registering again must do no harm: each name still resolves to a template with its
        // preset's colours.
        SkyPresets.Register(registry);
        foreach (var name in SkyPresets.Names)
        {
            var sky = registry.Get(name)!.Get<Sky>();
            Assert.NotNull(sky);
            Assert.Equal(SkyPresets.Get(name)!.GetColor(Sky.BottomColorProperty), sky!.bottomColor);
        }
    }
}

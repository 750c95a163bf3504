using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>One chapter: its sections in play order.</summary>
public sealed class LevelData
{
    /// <summary>Entry name in the chapter table (for messages and analytics).</summary>
    public string Name = "";
    /// <summary>Sky used while the chapter runs; null keeps the scene's sky.</summary>
    public string? SkyMaterial;
    public Section[] Sections = Array.Empty<Section>();
    /// <summary>Where the chapter sits in its table, for messages.</summary>
    internal string Origin = "";

    public override string ToString() => Name;
}

/// <summary>One section of a chapter.</summary>
public sealed class Section
{
    public StageType Stage;
    /// <summary>Enemies in spawn order; empty on a power-up stage.</summary>
    public EnemyData[] Enemies = Array.Empty<EnemyData>();
}

/// <summary>One enemy of a section. The template is named here and resolved when first spawned.</summary>
public sealed class EnemyData
{
    /// <summary>Name of the enemy template in the template registry.</summary>
    public string TemplateName = "";
    /// <summary>Seconds after the previous enemy's creation; unused for a section's first enemy.</summary>
    public float SpawnTime;
    public SpawnArea SpawnArea;

    internal ITemplateRegistry? Registry;
    internal string Origin = "";

    /// <summary>The enemy template; throws a <see cref="ContentException"/> naming the entry when it is not registered.</summary>
    public Prefab Template => (Registry ?? TemplateRegistry.Default).Resolve(TemplateName, ContentFiles.Levels, Origin);
}

/// <summary>One power-up card.</summary>
public sealed class PowerUpData
{
    public PowerUpTypes Type;
    public string Name = "";
    public string Description = "";
    /// <summary>Icon name for the interface's icon kit.</summary>
    public string Sprite = "";
    public Color Color = Color.white;

    public override string ToString() => Type.ToString();
}

/// <summary>One enemy attack path, looped by melee enemies and duel opponents.</summary>
public sealed class RecordedAttackData
{
    /// <summary>The path's asset name (reported in duel analytics).</summary>
    public string name = "";
    /// <summary>Local positions of the arm's reach point relative to the fighter's rig, in order.</summary>
    public Vector3[] Positions = Array.Empty<Vector3>();
    /// <summary>Seconds for one pass.</summary>
    public float TimeToComplete;

    public override string ToString() => name;
}

/// <summary>One mission definition; <see cref="missionID"/> equals its position in the table.</summary>
public sealed class MissionData
{
    public int missionID;
    public string missionRules = "";
    public int requirementNum;
    public MissionType missionType;

    public override string ToString() => $"{missionID}: {missionRules}";
}

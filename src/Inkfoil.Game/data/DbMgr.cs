using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>
/// The scene's way to the designer tables. The tables are read once per process
/// (<see cref="GameContent.Current"/>); each scene's DbMgr points at them.
/// </summary>
public class DbMgr : Singleton<DbMgr>
{
    public WeaponDb WeaponDb = null!;
    public SkinDb SkinDb = null!;
    public LevelDb LevelDb = null!;
    public StageDb StageDb = null!;
    public PowerUpDb PowerUpDb = null!;
    public NameDb NameDb = null!;
    public AttackDb AttackDb = null!;
    public CosmeticDb CosmeticDb = null!;
    public PlayerColorDb PlayerColorDb = null!;
    public UpgradeCostDb UpgradeCostDb = null!;
    public UpgradeCostDb CosmeticCostDb = null!;

    /// <summary>The mission definitions (kept by the mission keeper; read from here).</summary>
    public MissionData[] Missions = Array.Empty<MissionData>();

    protected override void Awake()
    {
        if (WeaponDb is null) Use(GameContent.Current);
    }

    protected override void Start()
    {
        NameDb.ParseData();
    }

    /// <summary>Points this manager at a set of tables (tests and tools load their own).</summary>
    public void Use(GameContent content)
    {
        WeaponDb = content.WeaponDb;
        SkinDb = content.SkinDb;
        LevelDb = content.LevelDb;
        StageDb = content.StageDb;
        PowerUpDb = content.PowerUpDb;
        NameDb = content.NameDb;
        AttackDb = content.AttackDb;
        CosmeticDb = content.CosmeticDb;
        PlayerColorDb = content.PlayerColorDb;
        UpgradeCostDb = content.UpgradeCostDb;
        CosmeticCostDb = content.CosmeticCostDb;
        Missions = content.Missions;
    }
}

namespace Inkfoil.Game;

// Numbers are stored in the save file and in the content tables: never renumber.

public enum WeaponType
{
    None = 0,
    SafetyFoil = 1,
    FencingFoil = 2,
    Gladius = 3,
    Katana = 4,
    Cutlass = 5,
    ShortAxe = 6,
    HotDog = 7,
    Chainsaw = 8,
    SwordFish = 9,
    Balloon = 10,
    PoolNoodle = 11,
    GoofyHammer = 12,
    SpikedBat = 13,
    Cactus = 14,
    IcePick = 15,
}

public enum HatTypes
{
    None = 0,
    Viking = 1,
    Crown = 2,
    Cowboy = 3,
    Mustache = 4,
    Miner = 5,
    Tophat = 6,
    Jason = 7,
}

public enum SkinType
{
    Blob = 0,
    TallBlob = 1,
    Block = 2,
    Thumb = 3,
    Sneaky = 4,
    Blob2 = 5,
    Brute = 6,
}

public enum StageType
{
    Tutorial = 0,
    PowerUp = 1,
    Dungeon_Cell = 2,
    Dungeon_Hall = 3,
    Dungeon_Pit = 4,
    Dungeon_End = 5,
    Forest_Stage_1 = 6,
    Castle_1 = 7,
    Castle_2 = 8,
    Castle_3 = 9,
    Castle_4 = 10,
    Fort_1 = 11,
    Fort_2 = 12,
    Fort_3 = 13,
    Fort_4 = 14,
    Col_1 = 15,
    Col_2 = 16,
    Col_3 = 17,
    PVP = 18,
    Graveyard_1 = 19,
    Graveyard_2 = 20,
    Graveyard_3 = 21,
    Graveyard_4 = 22,
}

public enum SpawnArea
{
    /// <summary>The stage's EnemySpot.</summary>
    Starting = 0,
    /// <summary>The stage's EnemySpawnRight.</summary>
    Right = 1,
    /// <summary>The stage's EnemySpawnLeft.</summary>
    Left = 2,
}

public enum PowerUpTypes
{
    Healing = 0,
    Damage = 1,
    GrowWeapon = 2,
    GoldDigger = 3,
    HeartDrop = 4,
    HeartHeal = 5,
    PiercingDamage = 6,
    BigHead = 7,
    DisarmChance = 8,
    Armor = 9,
}

public enum UpgradeType
{
    Damage = 0,
    Health = 1,
    Money = 2,
}

/// <summary>What a mission counts.</summary>
public enum MissionType
{
    ENEMYKILLED = 0,
    CHAPTERCOMPLETE = 1,
    PVPCHALLENGE = 2,
    PVPPOPUP = 3,
    DEFLECTARROW = 4,
    BOUNCEBOMB = 5,
    BOMBKILL = 6,
    OPENCHEST = 7,
    UPGRADE = 8,
    UPGRADEDAMAGE = 9,
    UPGRADEHEALTH = 10,
    UPGRADEMONEY = 11,
    COLLECTHEART = 12,
    COMBO = 13,
    SUPERWEAPON = 14,
}

/// <summary>The date-time stamps kept in the settings store; the member name is the key.</summary>
public enum TimeStamp
{
    MISSIONEXPIREDTIME = 0,
    TICKETEXPIRE = 1,
}

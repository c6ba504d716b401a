// The row classes of the data tables: one field per column, in file order after the id. The
// fields are the one list of a table's columns: the reader fills them in declaration order by
// their types (see RowColumn), and the data tests check them against the files' headers. A
// column the game never reads still has its field, so later columns keep their places.

namespace BrenvoGames;

/// <summary>A row of the table "ItemBase".</summary>
public sealed class TBItemBase : DataRowBase
{
    public int Type;
    public string Prefab = "";
    public int Typei;
    public string Name = "";
    public string ItemTake = "";
    public string Desc = "";
    public string Icon = "";
    public int Cost;
    public float Height;
    public int ItemGroup;
    public string ProductFromBuilding = "";
    public int Output;
    public int CostShow;
    public string GarbagePrefab = "";
}

/// <summary>A row of the table "CharacterBase".</summary>
public sealed class TBCharacterBase : DataRowBase
{
    public string Name = "";
    public int Type;
    public string BaseOutFit = "";
    public string Upgrade = "";
    public string StayPoint = "";
    public float WaitTime;
    public string Desc = "";
    public string TargetPoint = "";
    public string PutList = "";
    public string ProcessIine = "";
}

/// <summary>A row of the table "CharacterUpgradeBase".</summary>
public sealed class TBCharacterUpgradeBase : DataRowBase
{
    public string Name = "";
    public string Icon = "";
    public int Type;
    public int Level;
    public int Carry;
    public float Speed;
    public float CookingSpeed;
    public float CleanSpeed;
    public float Fish;
    public float RunSpeed;
    public int Cost;
    public int MapID;
    public string Effects = "";
}

/// <summary>A row of the table "CharacterPrefab".</summary>
public sealed class TBCharacterPrefab : DataRowBase
{
    public string Type = "";
    public string Prefab = "";
    public string Icon = "";
}

/// <summary>A row of the table "StageBase".</summary>
public sealed class TBStageBase : DataRowBase
{
    public string SceneID = "";
    public string InitialPoint = "";
    public string PlayerSpawnPoint = "";
    public string Name = "";
    public int Words;
    public string Icon = "";
    public int Reward;
    public int Thief;
    public string ThiefFlushed = "";
    public string ThiefProbability = "";
    public int ThiefType;
    public string SpecialPlay = "";
    public string Remark = "";
    public int Bgm;
    public int Cash;
    public int BigEater;
    public int Atm;
    public string BirthPoint = "";
    public string TransferPointRes = "";
    public string TransferPointMine = "";
}

/// <summary>A row of the table "UnlockBase".</summary>
public sealed class TBUnlockBase : DataRowBase
{
    public string Name = "";
    public int Words;
    public string MapID = "";
    public string Position = "";
    public int UnlockType;
    public int ForceGuide;
    public string UnlockPrefab = "";
    public string NextID = "";
    public int[] Precondition = [];
    public int Inquire;
    public string FunctionType = "";
    public string TypeValues = "";
    public string CostType = "";
    public string Cost = "";
    public string Icon = "";
    public int GuestNum;
    public string GuestID = "";
    public string Desc = "";
    public float OfflineGain;
    public string SalmonPrice = "";
    public string BeerPrice = "";
    public string TipPrice = "";
    public string SunbathPrice = "";
    public string CustomerTips = "";
    public string Archives = "";
    public string BigEater = "";
    public int Balloon;
    public int DiamondBox;
    public int CashBox;
    public int ATM;
}

/// <summary>A row of the table "NpcBase".</summary>
public sealed class TBNpcBase : DataRowBase
{
    public string Name = "";
    public string Desc = "";
    public string Type = "";
    public string Prefab = "";
    public float SpeedBase;
    public string ChecklistNum = "";
}

/// <summary>A row of the table "Cloth".</summary>
public sealed class TBCloth : DataRowBase
{
    public string Prefab = "";
    public string Icon = "";
    public int ClothName;
    public int Type;
    public int Amount;
    public float ATK;
    public float Ranger;
    public float ATKSpeed;
    public float Absorb;
    public int Desc;
}

/// <summary>A row of the table "Fishing".</summary>
public sealed class TBFishing : DataRowBase
{
    public int OutId;
    public int OutputsGrouped;
    public float FishUpSpeed;
    public int Time;
    public float Weight;
    public int Mark;
}

/// <summary>A row of the table "BuildUpgradeBase".</summary>
public sealed class TBBuildUpgradeBase : DataRowBase
{
    public string Name = "";
    public string Icon = "";
    public int CookingID;
    public int ChasirID;
    public string BuildPrefabs = "";
    public string ChairPrefabs = "";
    public int Boundary;
    public int Level;
    public int Cost;
    public int CarryUpgrade;
    public string Desc = "";
    public int MapID;
    public string Effects = "";
}

/// <summary>A row of the table "Const".</summary>
public sealed class TBConst : DataRowBase
{
    public string Name = "";
    public string StringName = "";
    public string Value = "";
}

/// <summary>A row of the table "Audio".</summary>
public sealed class TBAudio : DataRowBase
{
    public string AudioName = "";
    public string AL = "";
    public int Category;
}

/// <summary>A row of the table "Makewine".</summary>
public sealed class TBMakewine : DataRowBase
{
    public string Item = "";
    public string ItemMin = "";
    public string ItemMax = "";
    public float Cdtime;
    public int OutputTime;
}

/// <summary>A row of the table "PriceTag".</summary>
public sealed class TBPriceTag : DataRowBase
{
    public string PrefabsName = "";
    /// <summary>The buildings whose unlock shows the entry, "|"-separated ids (at least one).</summary>
    public string Bulid = "";
    public int Scene;
    /// <summary>The prices the entry can show, "|"-separated; each names the price label under the entry.</summary>
    public string Price = "";

    // The two lists are kept as texts (a price also names its label), but checked as they load.
    protected override void ReadColumns(ref RowReader row)
    {
        PrefabsName = row.Text(nameof(PrefabsName));
        Bulid = row.NumberList(nameof(Bulid), required: true);
        Scene = row.Int(nameof(Scene));
        Price = row.NumberList(nameof(Price), required: false);
    }
}

/// <summary>A row of the table "Steer".</summary>
public sealed class TBSteer : DataRowBase
{
    public string SteerName = "";
    public string Coordinate = "";
    public int SteerDesc;
}

/// <summary>A row of the table "SpecialPlay".</summary>
public sealed class TBSpecialPlay : DataRowBase
{
    public string Describe = "";
    public int SpecialPlay;
    public int Strage;
    public float CoolingTime;
    public float Duration;
    public float TimeScale;
    public float CookBuffScale;
    public float BuffScale;
    public float PointCoolDown;
    public string Icon = "";
    public int Name;
    public float TipsDuration;
    public int[] BuffId = [];
}

/// <summary>A row of the table "Wonder".</summary>
public sealed class TBWonder : DataRowBase
{
    public string Name = "";
    public int Words;
    public int Strage;
    public float BuffScale1;
    public float BuffScale2;
    public float BuffScale3;
    public string UnlockIcon = "";
    public string ShowIcon = "";
    public string CostType = "";
    public string Price = "";
}

/// <summary>A row of the table "SkinSheet".</summary>
public sealed class TBSkinSheet : DataRowBase
{
    public string PrefabName = "";
    public string Texture = "";
}

/// <summary>A row of the table "Words".</summary>
public sealed class TBWords : DataRowBase
{
    public string ChineseSimplified = "";
    public string English = "";
    public string FunctionPoint = "";
    public int Key;
}

/// <summary>A row of the table "Dance".</summary>
public sealed class TBDance : DataRowBase
{
    public float CursorSpeed;
    public float TriggerPoint;
    public string Fault = "";
    public string Ordinary = "";
    public string Perfect = "";
}

/// <summary>A row of the table "Locus".</summary>
public sealed class TBLocus : DataRowBase
{
    public int StartupID;
    public string Prefab = "";
    public int Strage;
    public int CoolDown;
    public int Warning;
    public int NotThief;
    public int SoundWave;
    public string Refresh = "";
    public string StartPoint = "";
    public string DefensePoint = "";
    public string AttackPoint = "";
    public string IconOne = "";
    public string IconTwo = "";
    public string SteerPoint = "";
}

/// <summary>A row of the table "archives".</summary>
public sealed class TBarchives : DataRowBase
{
    public int ItemId;
    public string PicIId = "";
    public int ItemName;
    public string Name = "";
    public int ItemDescribe;
    public string Iformation = "";
    public int SpecialIformation;
    public int ItemType;
    public int Trigger;
    public int Windows;
}

/// <summary>A row of the table "Entry".</summary>
public sealed class TBEntry : DataRowBase
{
    public int People;
    public string Good = "";
    public string Bad = "";
    public string Icon = "";
}

/// <summary>A row of the table "Evaluate".</summary>
public sealed class TBEvaluate : DataRowBase
{
    public int Comments;
    public int GoodAndBad;
}

/// <summary>A row of the table "Mine".</summary>
public sealed class TBMine : DataRowBase
{
    public int StoneType;
    public int State;
    public int HP;
    public string HitEffect = "";
    public string HitChangeStateEffect = "";
    public string IdleEffect = "";
    public int ResultCount;
    public string ResultCost = "";
    public string PlayerLevel = "";
    public int MineLevel;
    public int StoneRefresh;
    public int IsGem;
    public int Drop;
    public string StoneIcon = "";
    public string Desc = "";
}

/// <summary>A row of the table "Weapon".</summary>
public sealed class TBWeapon : DataRowBase
{
    public int Name;
    public string Prefab = "";
    public float ATK;
    public float Ranger;
    public float ATKSpeed;
    public float Absorb;
    public int Type;
    public int Amount;
    public int PlayerLevel;
    public int Desc;
    public string WeaponIcon = "";
    public int AttackMethod;
    public string Param1 = "";
    public string Param2 = "";
    public float AttackDetection;
    public string Skills = "";
}

/// <summary>A row of the table "Smelter".</summary>
public sealed class TBSmelter : DataRowBase
{
    public int Speed;
    public float SmeltingSpeed;
    public int Capacity;
    public int BackpackCap;
    public int CapacityNum;
    public string CostType = "";
    public int Spent;
    public int OreStorage;
}

/// <summary>A row of the table "Buff".</summary>
public sealed class TBBuff : DataRowBase
{
    public int BuffEffectType;
    public int[] AttributeTypes = [];
    public int[] BuffEffectAttributeCalcTypes = [];
    public float[] AttributeValues = [];
    public int Duration;
    public int ADDuration;
    public string BuffEffects = "";
    public string Desc = "";
    public float RoleScale;
    public float ScaleTime;
}

/// <summary>A row of the table "Addition".</summary>
public sealed class TBAddition : DataRowBase
{
    public int Name;
    public string Prefab = "";
    public int BuffID;
    public string Effects = "";
    public int Illustrate;
    public string Icon = "";
}

/// <summary>A row of the table "CharacterAttributes".</summary>
public sealed class TBCharacterAttributes : DataRowBase
{
    public int Level;
    public float ATK;
    public float Ranger;
    public float ATKSpeed;
    public float Absorb;
}

/// <summary>A row of the table "MineLevel".</summary>
public sealed class TBMineLevel : DataRowBase
{
    public int Minelevel;
    public int StoneNum;
    public int PlayerLvel;
    public int CostType;
    public int Cost;
    public string StoneIcon = "";
    public int Name;
    public string Desc = "";
}

/// <summary>A row of the table "Skill".</summary>
public sealed class TBSkill : DataRowBase
{
    public string Desc = "";
    public string AudioTrack = "";
    public string ActionTrack = "";
    public string EffectTrack = "";
    public string TriggerTrack = "";
    public string WeaponDeformation = "";
    public string ShakeScreen = "";
    public string Vibration = "";
    public float Duration;
}

/// <summary>A row of the table "VibrationBase".</summary>
public sealed class TBVibrationBase : DataRowBase
{
    public string Name = "";
    public int VibrationType;
    public float VibrationIntensity;
    public float VibrationPerception;
    public float VibrationTime;
    public int Encapsulated;
}

/// <summary>A row of the table "EffectPrefab".</summary>
public sealed class TBEffectPrefab : DataRowBase
{
    public string Prefab = "";
}

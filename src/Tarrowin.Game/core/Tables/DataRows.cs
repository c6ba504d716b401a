// The row classes of the data tables: one field per column, in file order after the id. The
// fields are the one list of a table's columns: the reader fills them in declaration order by
// their types (see RowColumn), and the data tests check them against the files' headers. A
// column the game never reads still has its field, so later columns keep their places.
//
// A text column that holds a list, a pair, a point or one number keeps its text and has its typed value
// beside it, read once at load (ReadCells): the column's name with "Values" for a list and
// "Value" for one value ("NextID" gives NextIDValues, "Position" PositionValue, "MapID" MapIDValue; "TypeValues",
// whose name already says it, gives TypeValuesList). The game reads the typed values; a cell
// that does not hold its form stops the start-up with its file, line and column.

using System.Numerics;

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

    /// <summary>The building kind (or special play) that makes the good; null for an empty cell.</summary>
    public int? ProductFromBuildingValue { get; private set; }

    protected override void ReadCells(TextCells cells) => ProductFromBuildingValue = cells.Number(ProductFromBuilding);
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

    /// <summary>The model names of the outfit (a viewer draws one of them).</summary>
    public string[] BaseOutFitValues { get; private set; } = [];
    /// <summary>The rest position; null when the cell is empty.</summary>
    public Vector3? StayPointValue { get; private set; }
    public int[] TargetPointValues { get; private set; } = [];
    public int[] PutListValues { get; private set; } = [];
    public int[] ProcessIineValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells)
    {
        BaseOutFitValues = TextCells.Names(BaseOutFit);
        StayPointValue = cells.Point(StayPoint);
        TargetPointValues = cells.Ints(TargetPoint);
        PutListValues = cells.Ints(PutList);
        ProcessIineValues = cells.Ints(ProcessIine);
    }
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

    /// <summary>The level-up art: at most two sprite names.</summary>
    public string[] EffectsValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells) => EffectsValues = cells.LevelUpArt(Effects);
}

/// <summary>A row of the table "CharacterPrefab".</summary>
public sealed class TBCharacterPrefab : DataRowBase
{
    public string Type = "";
    public string Prefab = "";
    public string Icon = "";

    /// <summary>The head images of the model (the review board draws one).</summary>
    public string[] IconValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells) => IconValues = TextCells.Names(Icon);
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

    /// <summary>The map's first unlock point; null for an empty cell.</summary>
    public int? InitialPointValue { get; private set; }
    /// <summary>The names of the thief's spawn points under the map's thief root.</summary>
    public string[] ThiefFlushedValues { get; private set; } = [];
    /// <summary>The spawn weight of each of those points, in tenths.</summary>
    public int[] ThiefProbabilityValues { get; private set; } = [];
    public int[] SpecialPlayValues { get; private set; } = [];
    /// <summary>The player's positions; null for an empty cell (a map without a mine has no mine point).</summary>
    public Vector3? BirthPointValue { get; private set; }
    public Vector3? TransferPointResValue { get; private set; }
    public Vector3? TransferPointMineValue { get; private set; }

    protected override void ReadCells(TextCells cells)
    {
        InitialPointValue = cells.Number(InitialPoint);
        ThiefFlushedValues = TextCells.Names(ThiefFlushed);
        ThiefProbabilityValues = cells.Ints(ThiefProbability);
        SpecialPlayValues = cells.Ints(SpecialPlay);
        BirthPointValue = cells.Point(BirthPoint);
        TransferPointResValue = cells.Point(TransferPointRes);
        TransferPointMineValue = cells.Point(TransferPointMine);
    }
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

    /// <summary>The pay spot's position; null for an empty cell.</summary>
    public Vector3? PositionValue { get; private set; }
    /// <summary>The point's targets: building ids, staff ids, a staff type or a building id by <see cref="UnlockType"/>; 0 names nothing.</summary>
    public int[] UnlockPrefabValues { get; private set; } = [];
    public int[] NextIDValues { get; private set; } = [];
    /// <summary>The extra functions and, place by place, their values.</summary>
    public int[] FunctionTypeValues { get; private set; } = [];
    public int[] TypeValuesList { get; private set; } = [];
    /// <summary>How each cost is paid and, place by place, its amount.</summary>
    public GetItemWay[] CostTypeValues { get; private set; } = [];
    public int[] CostValues { get; private set; } = [];
    public int[] GuestIDValues { get; private set; } = [];
    public int[] ArchivesValues { get; private set; } = [];
    /// <summary>The map of the point; null for an empty cell.</summary>
    public int? MapIDValue { get; private set; }
    /// <summary>The prices and cash of the point's economy (null for an empty cell): the salmon dish, beer, a tax bubble's tip, a sun lounger, one stage viewer's tip, the big eater's base.</summary>
    public int? SalmonPriceValue { get; private set; }
    public int? BeerPriceValue { get; private set; }
    public int? TipPriceValue { get; private set; }
    public int? SunbathPriceValue { get; private set; }
    public int? CustomerTipsValue { get; private set; }
    public int? BigEaterValue { get; private set; }

    protected override void ReadCells(TextCells cells)
    {
        MapIDValue = cells.Number(MapID);
        SalmonPriceValue = cells.Number(SalmonPrice);
        BeerPriceValue = cells.Number(BeerPrice);
        TipPriceValue = cells.Number(TipPrice);
        SunbathPriceValue = cells.Number(SunbathPrice);
        CustomerTipsValue = cells.Number(CustomerTips);
        BigEaterValue = cells.Number(BigEater);
        PositionValue = cells.Point(Position);
        UnlockPrefabValues = cells.Ints(UnlockPrefab);
        foreach (var id in UnlockPrefabValues)
            if (id < 0) throw cells.Error(nameof(UnlockPrefab), $"'{UnlockPrefab}' names the id {id}, which is below 0");
        NextIDValues = cells.Ints(NextID);
        FunctionTypeValues = cells.PlacedInts(FunctionType);
        TypeValuesList = cells.PlacedInts(TypeValues);
        if (TypeValuesList.Length < FunctionTypeValues.Length)
            throw cells.Error(nameof(TypeValues), $"'{TypeValues}' has no value for every function of FunctionType '{FunctionType}'");
        (CostTypeValues, CostValues) = cells.Costs(CostType, Cost);
        GuestIDValues = cells.Ints(GuestID);
        ArchivesValues = cells.Ints(Archives);
    }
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

    /// <summary>The ids of the customer's possible models ("CharacterPrefab" rows).</summary>
    public int[] PrefabValues { get; private set; } = [];
    /// <summary>The least and the most dishes the customer orders; null for an empty cell.</summary>
    public IntPair? ChecklistNumValue { get; private set; }

    protected override void ReadCells(TextCells cells)
    {
        PrefabValues = cells.Ints(Prefab);
        ChecklistNumValue = cells.Pair(ChecklistNum);
    }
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

    /// <summary>The level-up art: at most two sprite names.</summary>
    public string[] EffectsValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells) => EffectsValues = cells.LevelUpArt(Effects);
}

/// <summary>A row of the table "Const".</summary>
public sealed class TBConst : DataRowBase
{
    public string Name = "";
    public string StringName = "";
    public string Value = "";

    // The value in the form its id has (ConstId.FormOf); the other forms stay empty.
    public int? IntValue { get; private set; }
    public float? FloatValue { get; private set; }
    public int[] IntValues { get; private set; } = [];
    public float[] FloatValues { get; private set; } = [];
    public IntPair? PairValue { get; private set; }
    public Vector3? PointValue { get; private set; }

    protected override void ReadCells(TextCells cells)
    {
        switch (ConstId.FormOf(Id))
        {
            // A constant of one number has no meaning empty: its reader would fall back to a
            // value nobody wrote.
            case ConstForm.Whole: IntValue = cells.Number(Value) ?? throw cells.Error(nameof(Value), "the cell is empty, and the constant is a whole number"); break;
            case ConstForm.Number: FloatValue = cells.Float(Value) ?? throw cells.Error(nameof(Value), "the cell is empty, and the constant is a number"); break;
            case ConstForm.Ints: IntValues = cells.PlacedInts(Value); break;
            case ConstForm.Floats: FloatValues = cells.PlacedFloats(Value); break;
            case ConstForm.Pair: PairValue = cells.Pair(Value); break;
            case ConstForm.Point: PointValue = cells.Point(Value); break;
        }
    }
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

    /// <summary>The ingredients' item ids and, place by place, the least and the most of each.</summary>
    public int[] ItemValues { get; private set; } = [];
    public int[] ItemMinValues { get; private set; } = [];
    public int[] ItemMaxValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells)
    {
        ItemValues = cells.PlacedInts(Item);
        ItemMinValues = cells.PlacedInts(ItemMin);
        ItemMaxValues = cells.PlacedInts(ItemMax);
        if (ItemMinValues.Length != ItemValues.Length) throw cells.Error(nameof(ItemMin), $"'{ItemMin}' does not hold one count for each item of '{Item}'");
        if (ItemMaxValues.Length != ItemValues.Length) throw cells.Error(nameof(ItemMax), $"'{ItemMax}' does not hold one count for each item of '{Item}'");
    }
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

    public int[] BulidValues { get; private set; } = [];
    public PriceLabel[] PriceValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells)
    {
        BulidValues = cells.Ints(Bulid);
        if (BulidValues.Length == 0) throw cells.Error(nameof(Bulid), $"'{Bulid}' holds no whole number: the entry would never show");
        var names = TextCells.Names(Price);
        var prices = cells.Ints(Price);
        PriceValues = new PriceLabel[prices.Length];
        for (int i = 0; i < prices.Length; i++) PriceValues[i] = new PriceLabel(prices[i], names[i]);
    }
}

/// <summary>A price of a menu entry and the name of its label under the entry (the price as written).</summary>
public readonly record struct PriceLabel(int Price, string Label);

/// <summary>A row of the table "Steer".</summary>
public sealed class TBSteer : DataRowBase
{
    public string SteerName = "";
    public string Coordinate = "";
    public int SteerDesc;

    /// <summary>The point the guide shows; null for an empty cell.</summary>
    public Vector3? CoordinateValue { get; private set; }

    protected override void ReadCells(TextCells cells) => CoordinateValue = cells.Point(Coordinate);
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

    /// <summary>How each cost is paid and, place by place, its amount.</summary>
    public GetItemWay[] CostTypeValues { get; private set; } = [];
    public int[] PriceValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells) => (CostTypeValues, PriceValues) = cells.Costs(CostType, Price);
}

/// <summary>A row of the table "SkinSheet".</summary>
public sealed class TBSkinSheet : DataRowBase
{
    public string PrefabName = "";
    public string Texture = "";

    public string[] TextureValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells) => TextureValues = TextCells.Names(Texture);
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

    /// <summary>The least and the most grasshoppers of a wave, both included; null for an empty cell.</summary>
    public IntPair? RefreshValue { get; private set; }
    /// <summary>The wave's points; null for an empty cell.</summary>
    public Vector3? StartPointValue { get; private set; }
    public Vector3? DefensePointValue { get; private set; }
    public Vector3? AttackPointValue { get; private set; }

    protected override void ReadCells(TextCells cells)
    {
        RefreshValue = cells.Pair(Refresh);
        StartPointValue = cells.Point(StartPoint);
        DefensePointValue = cells.Point(DefensePoint);
        AttackPointValue = cells.Point(AttackPoint);
    }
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

    /// <summary>The word ids of the tip's further lines.</summary>
    public int[] IformationValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells) => IformationValues = cells.Ints(Iformation);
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

    /// <summary>The value range of a chunk: from the first, included, to the second, excluded; null for an empty cell.</summary>
    public IntPair? ResultCostValue { get; private set; }

    protected override void ReadCells(TextCells cells) => ResultCostValue = cells.Pair(ResultCost);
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

    /// <summary>The "Skill" row ids of the weapon's attacks, in order.</summary>
    public int[] SkillsValues { get; private set; } = [];

    protected override void ReadCells(TextCells cells) => SkillsValues = cells.Ints(Skills);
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

    // The tracks as read; a skill plays copies of them (a track records that it fired).
    public IReadOnlyList<AudioTrack> AudioTrackValues { get; private set; } = [];
    public IReadOnlyList<ActionTrack> ActionTrackValues { get; private set; } = [];
    public IReadOnlyList<EffectTrack> EffectTrackValues { get; private set; } = [];
    public IReadOnlyList<TriggerTrack> TriggerTrackValues { get; private set; } = [];
    public WeaponDeformation? WeaponDeformationValue { get; private set; }
    public ShakeScreen? ShakeScreenValue { get; private set; }
    public Vibration? VibrationValue { get; private set; }

    protected override void ReadCells(TextCells cells)
    {
        AudioTrackValues = cells.Parsed(AudioTrack, t => SkillTrackParser.Audio(Id, t));
        ActionTrackValues = cells.Parsed(ActionTrack, t => SkillTrackParser.Action(Id, t));
        EffectTrackValues = cells.Parsed(EffectTrack, t => SkillTrackParser.Effect(Id, t));
        TriggerTrackValues = cells.Parsed(TriggerTrack, t => SkillTrackParser.Trigger(Id, t));
        WeaponDeformationValue = cells.Parsed(WeaponDeformation, t => SkillTrackParser.Deformation(Id, t));
        ShakeScreenValue = cells.Parsed(ShakeScreen, t => SkillTrackParser.Shake(Id, t));
        VibrationValue = cells.Parsed(Vibration, t => SkillTrackParser.Vibration(Id, t));
    }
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

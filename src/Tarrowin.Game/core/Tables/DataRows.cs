// The row classes of the data tables: one field per column, in file order after the id.
// A column the game never reads still has its field, so later columns keep their places.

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

    protected override void ReadColumns(ref RowReader row)
    {
        Type = row.Int(nameof(Type));
        Prefab = row.Text(nameof(Prefab));
        Typei = row.Int(nameof(Typei));
        Name = row.Text(nameof(Name));
        ItemTake = row.Text(nameof(ItemTake));
        Desc = row.Text(nameof(Desc));
        Icon = row.Text(nameof(Icon));
        Cost = row.Int(nameof(Cost));
        Height = row.Float(nameof(Height));
        ItemGroup = row.Int(nameof(ItemGroup));
        ProductFromBuilding = row.Text(nameof(ProductFromBuilding));
        Output = row.Int(nameof(Output));
        CostShow = row.Int(nameof(CostShow));
        GarbagePrefab = row.Text(nameof(GarbagePrefab));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        Type = row.Int(nameof(Type));
        BaseOutFit = row.Text(nameof(BaseOutFit));
        Upgrade = row.Text(nameof(Upgrade));
        StayPoint = row.Text(nameof(StayPoint));
        WaitTime = row.Float(nameof(WaitTime));
        Desc = row.Text(nameof(Desc));
        TargetPoint = row.Text(nameof(TargetPoint));
        PutList = row.Text(nameof(PutList));
        ProcessIine = row.Text(nameof(ProcessIine));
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        Icon = row.Text(nameof(Icon));
        Type = row.Int(nameof(Type));
        Level = row.Int(nameof(Level));
        Carry = row.Int(nameof(Carry));
        Speed = row.Float(nameof(Speed));
        CookingSpeed = row.Float(nameof(CookingSpeed));
        CleanSpeed = row.Float(nameof(CleanSpeed));
        Fish = row.Float(nameof(Fish));
        RunSpeed = row.Float(nameof(RunSpeed));
        Cost = row.Int(nameof(Cost));
        MapID = row.Int(nameof(MapID));
        Effects = row.Text(nameof(Effects));
    }
}

/// <summary>A row of the table "CharacterPrefab".</summary>
public sealed class TBCharacterPrefab : DataRowBase
{
    public string Type = "";
    public string Prefab = "";
    public string Icon = "";

    protected override void ReadColumns(ref RowReader row)
    {
        Type = row.Text(nameof(Type));
        Prefab = row.Text(nameof(Prefab));
        Icon = row.Text(nameof(Icon));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        SceneID = row.Text(nameof(SceneID));
        InitialPoint = row.Text(nameof(InitialPoint));
        PlayerSpawnPoint = row.Text(nameof(PlayerSpawnPoint));
        Name = row.Text(nameof(Name));
        Words = row.Int(nameof(Words));
        Icon = row.Text(nameof(Icon));
        Reward = row.Int(nameof(Reward));
        Thief = row.Int(nameof(Thief));
        ThiefFlushed = row.Text(nameof(ThiefFlushed));
        ThiefProbability = row.Text(nameof(ThiefProbability));
        ThiefType = row.Int(nameof(ThiefType));
        SpecialPlay = row.Text(nameof(SpecialPlay));
        Remark = row.Text(nameof(Remark));
        Bgm = row.Int(nameof(Bgm));
        Cash = row.Int(nameof(Cash));
        BigEater = row.Int(nameof(BigEater));
        Atm = row.Int(nameof(Atm));
        BirthPoint = row.Text(nameof(BirthPoint));
        TransferPointRes = row.Text(nameof(TransferPointRes));
        TransferPointMine = row.Text(nameof(TransferPointMine));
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        Words = row.Int(nameof(Words));
        MapID = row.Text(nameof(MapID));
        Position = row.Text(nameof(Position));
        UnlockType = row.Int(nameof(UnlockType));
        ForceGuide = row.Int(nameof(ForceGuide));
        UnlockPrefab = row.Text(nameof(UnlockPrefab));
        NextID = row.Text(nameof(NextID));
        Precondition = row.IntList(nameof(Precondition));
        Inquire = row.Int(nameof(Inquire));
        FunctionType = row.Text(nameof(FunctionType));
        TypeValues = row.Text(nameof(TypeValues));
        CostType = row.Text(nameof(CostType));
        Cost = row.Text(nameof(Cost));
        Icon = row.Text(nameof(Icon));
        GuestNum = row.Int(nameof(GuestNum));
        GuestID = row.Text(nameof(GuestID));
        Desc = row.Text(nameof(Desc));
        OfflineGain = row.Float(nameof(OfflineGain));
        SalmonPrice = row.Text(nameof(SalmonPrice));
        BeerPrice = row.Text(nameof(BeerPrice));
        TipPrice = row.Text(nameof(TipPrice));
        SunbathPrice = row.Text(nameof(SunbathPrice));
        CustomerTips = row.Text(nameof(CustomerTips));
        Archives = row.Text(nameof(Archives));
        BigEater = row.Text(nameof(BigEater));
        Balloon = row.Int(nameof(Balloon));
        DiamondBox = row.Int(nameof(DiamondBox));
        CashBox = row.Int(nameof(CashBox));
        ATM = row.Int(nameof(ATM));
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        Desc = row.Text(nameof(Desc));
        Type = row.Text(nameof(Type));
        Prefab = row.Text(nameof(Prefab));
        SpeedBase = row.Float(nameof(SpeedBase));
        ChecklistNum = row.Text(nameof(ChecklistNum));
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

    protected override void ReadColumns(ref RowReader row)
    {
        Prefab = row.Text(nameof(Prefab));
        Icon = row.Text(nameof(Icon));
        ClothName = row.Int(nameof(ClothName));
        Type = row.Int(nameof(Type));
        Amount = row.Int(nameof(Amount));
        ATK = row.Float(nameof(ATK));
        Ranger = row.Float(nameof(Ranger));
        ATKSpeed = row.Float(nameof(ATKSpeed));
        Absorb = row.Float(nameof(Absorb));
        Desc = row.Int(nameof(Desc));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        OutId = row.Int(nameof(OutId));
        OutputsGrouped = row.Int(nameof(OutputsGrouped));
        FishUpSpeed = row.Float(nameof(FishUpSpeed));
        Time = row.Int(nameof(Time));
        Weight = row.Float(nameof(Weight));
        Mark = row.Int(nameof(Mark));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        Icon = row.Text(nameof(Icon));
        CookingID = row.Int(nameof(CookingID));
        ChasirID = row.Int(nameof(ChasirID));
        BuildPrefabs = row.Text(nameof(BuildPrefabs));
        ChairPrefabs = row.Text(nameof(ChairPrefabs));
        Boundary = row.Int(nameof(Boundary));
        Level = row.Int(nameof(Level));
        Cost = row.Int(nameof(Cost));
        CarryUpgrade = row.Int(nameof(CarryUpgrade));
        Desc = row.Text(nameof(Desc));
        MapID = row.Int(nameof(MapID));
        Effects = row.Text(nameof(Effects));
    }
}

/// <summary>A row of the table "Const".</summary>
public sealed class TBConst : DataRowBase
{
    public string Name = "";
    public string StringName = "";
    public string Value = "";

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        StringName = row.Text(nameof(StringName));
        Value = row.Text(nameof(Value));
    }
}

/// <summary>A row of the table "Audio".</summary>
public sealed class TBAudio : DataRowBase
{
    public string AudioName = "";
    public string AL = "";
    public int Category;

    protected override void ReadColumns(ref RowReader row)
    {
        AudioName = row.Text(nameof(AudioName));
        AL = row.Text(nameof(AL));
        Category = row.Int(nameof(Category));
    }
}

/// <summary>A row of the table "Makewine".</summary>
public sealed class TBMakewine : DataRowBase
{
    public string Item = "";
    public string ItemMin = "";
    public string ItemMax = "";
    public float Cdtime;
    public int OutputTime;

    protected override void ReadColumns(ref RowReader row)
    {
        Item = row.Text(nameof(Item));
        ItemMin = row.Text(nameof(ItemMin));
        ItemMax = row.Text(nameof(ItemMax));
        Cdtime = row.Float(nameof(Cdtime));
        OutputTime = row.Int(nameof(OutputTime));
    }
}

/// <summary>A row of the table "PriceTag".</summary>
public sealed class TBPriceTag : DataRowBase
{
    public string PrefabsName = "";
    public string Bulid = "";
    public int Scene;
    public string Price = "";

    protected override void ReadColumns(ref RowReader row)
    {
        PrefabsName = row.Text(nameof(PrefabsName));
        Bulid = row.Text(nameof(Bulid));
        Scene = row.Int(nameof(Scene));
        Price = row.Text(nameof(Price));
    }
}

/// <summary>A row of the table "Steer".</summary>
public sealed class TBSteer : DataRowBase
{
    public string SteerName = "";
    public string Coordinate = "";
    public int SteerDesc;

    protected override void ReadColumns(ref RowReader row)
    {
        SteerName = row.Text(nameof(SteerName));
        Coordinate = row.Text(nameof(Coordinate));
        SteerDesc = row.Int(nameof(SteerDesc));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Describe = row.Text(nameof(Describe));
        SpecialPlay = row.Int(nameof(SpecialPlay));
        Strage = row.Int(nameof(Strage));
        CoolingTime = row.Float(nameof(CoolingTime));
        Duration = row.Float(nameof(Duration));
        TimeScale = row.Float(nameof(TimeScale));
        CookBuffScale = row.Float(nameof(CookBuffScale));
        BuffScale = row.Float(nameof(BuffScale));
        PointCoolDown = row.Float(nameof(PointCoolDown));
        Icon = row.Text(nameof(Icon));
        Name = row.Int(nameof(Name));
        TipsDuration = row.Float(nameof(TipsDuration));
        BuffId = row.IntList(nameof(BuffId));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        Words = row.Int(nameof(Words));
        Strage = row.Int(nameof(Strage));
        BuffScale1 = row.Float(nameof(BuffScale1));
        BuffScale2 = row.Float(nameof(BuffScale2));
        BuffScale3 = row.Float(nameof(BuffScale3));
        UnlockIcon = row.Text(nameof(UnlockIcon));
        ShowIcon = row.Text(nameof(ShowIcon));
        CostType = row.Text(nameof(CostType));
        Price = row.Text(nameof(Price));
    }
}

/// <summary>A row of the table "SkinSheet".</summary>
public sealed class TBSkinSheet : DataRowBase
{
    public string PrefabName = "";
    public string Texture = "";

    protected override void ReadColumns(ref RowReader row)
    {
        PrefabName = row.Text(nameof(PrefabName));
        Texture = row.Text(nameof(Texture));
    }
}

/// <summary>A row of the table "Words".</summary>
public sealed class TBWords : DataRowBase
{
    public string ChineseSimplified = "";
    public string English = "";
    public string FunctionPoint = "";
    public int Key;

    protected override void ReadColumns(ref RowReader row)
    {
        ChineseSimplified = row.Text(nameof(ChineseSimplified));
        English = row.Text(nameof(English));
        FunctionPoint = row.Text(nameof(FunctionPoint));
        Key = row.Int(nameof(Key));
    }
}

/// <summary>A row of the table "Dance".</summary>
public sealed class TBDance : DataRowBase
{
    public float CursorSpeed;
    public float TriggerPoint;
    public string Fault = "";
    public string Ordinary = "";
    public string Perfect = "";

    protected override void ReadColumns(ref RowReader row)
    {
        CursorSpeed = row.Float(nameof(CursorSpeed));
        TriggerPoint = row.Float(nameof(TriggerPoint));
        Fault = row.Text(nameof(Fault));
        Ordinary = row.Text(nameof(Ordinary));
        Perfect = row.Text(nameof(Perfect));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        StartupID = row.Int(nameof(StartupID));
        Prefab = row.Text(nameof(Prefab));
        Strage = row.Int(nameof(Strage));
        CoolDown = row.Int(nameof(CoolDown));
        Warning = row.Int(nameof(Warning));
        NotThief = row.Int(nameof(NotThief));
        SoundWave = row.Int(nameof(SoundWave));
        Refresh = row.Text(nameof(Refresh));
        StartPoint = row.Text(nameof(StartPoint));
        DefensePoint = row.Text(nameof(DefensePoint));
        AttackPoint = row.Text(nameof(AttackPoint));
        IconOne = row.Text(nameof(IconOne));
        IconTwo = row.Text(nameof(IconTwo));
        SteerPoint = row.Text(nameof(SteerPoint));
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

    protected override void ReadColumns(ref RowReader row)
    {
        ItemId = row.Int(nameof(ItemId));
        PicIId = row.Text(nameof(PicIId));
        ItemName = row.Int(nameof(ItemName));
        Name = row.Text(nameof(Name));
        ItemDescribe = row.Int(nameof(ItemDescribe));
        Iformation = row.Text(nameof(Iformation));
        SpecialIformation = row.Int(nameof(SpecialIformation));
        ItemType = row.Int(nameof(ItemType));
        Trigger = row.Int(nameof(Trigger));
        Windows = row.Int(nameof(Windows));
    }
}

/// <summary>A row of the table "Entry".</summary>
public sealed class TBEntry : DataRowBase
{
    public int People;
    public string Good = "";
    public string Bad = "";
    public string Icon = "";

    protected override void ReadColumns(ref RowReader row)
    {
        People = row.Int(nameof(People));
        Good = row.Text(nameof(Good));
        Bad = row.Text(nameof(Bad));
        Icon = row.Text(nameof(Icon));
    }
}

/// <summary>A row of the table "Evaluate".</summary>
public sealed class TBEvaluate : DataRowBase
{
    public int Comments;
    public int GoodAndBad;

    protected override void ReadColumns(ref RowReader row)
    {
        Comments = row.Int(nameof(Comments));
        GoodAndBad = row.Int(nameof(GoodAndBad));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        StoneType = row.Int(nameof(StoneType));
        State = row.Int(nameof(State));
        HP = row.Int(nameof(HP));
        HitEffect = row.Text(nameof(HitEffect));
        HitChangeStateEffect = row.Text(nameof(HitChangeStateEffect));
        IdleEffect = row.Text(nameof(IdleEffect));
        ResultCount = row.Int(nameof(ResultCount));
        ResultCost = row.Text(nameof(ResultCost));
        PlayerLevel = row.Text(nameof(PlayerLevel));
        MineLevel = row.Int(nameof(MineLevel));
        StoneRefresh = row.Int(nameof(StoneRefresh));
        IsGem = row.Int(nameof(IsGem));
        Drop = row.Int(nameof(Drop));
        StoneIcon = row.Text(nameof(StoneIcon));
        Desc = row.Text(nameof(Desc));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Int(nameof(Name));
        Prefab = row.Text(nameof(Prefab));
        ATK = row.Float(nameof(ATK));
        Ranger = row.Float(nameof(Ranger));
        ATKSpeed = row.Float(nameof(ATKSpeed));
        Absorb = row.Float(nameof(Absorb));
        Type = row.Int(nameof(Type));
        Amount = row.Int(nameof(Amount));
        PlayerLevel = row.Int(nameof(PlayerLevel));
        Desc = row.Int(nameof(Desc));
        WeaponIcon = row.Text(nameof(WeaponIcon));
        AttackMethod = row.Int(nameof(AttackMethod));
        Param1 = row.Text(nameof(Param1));
        Param2 = row.Text(nameof(Param2));
        AttackDetection = row.Float(nameof(AttackDetection));
        Skills = row.Text(nameof(Skills));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Speed = row.Int(nameof(Speed));
        SmeltingSpeed = row.Float(nameof(SmeltingSpeed));
        Capacity = row.Int(nameof(Capacity));
        BackpackCap = row.Int(nameof(BackpackCap));
        CapacityNum = row.Int(nameof(CapacityNum));
        CostType = row.Text(nameof(CostType));
        Spent = row.Int(nameof(Spent));
        OreStorage = row.Int(nameof(OreStorage));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        BuffEffectType = row.Int(nameof(BuffEffectType));
        AttributeTypes = row.IntList(nameof(AttributeTypes));
        BuffEffectAttributeCalcTypes = row.IntList(nameof(BuffEffectAttributeCalcTypes));
        AttributeValues = row.FloatList(nameof(AttributeValues));
        Duration = row.Int(nameof(Duration));
        ADDuration = row.Int(nameof(ADDuration));
        BuffEffects = row.Text(nameof(BuffEffects));
        Desc = row.Text(nameof(Desc));
        RoleScale = row.Float(nameof(RoleScale));
        ScaleTime = row.Float(nameof(ScaleTime));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Int(nameof(Name));
        Prefab = row.Text(nameof(Prefab));
        BuffID = row.Int(nameof(BuffID));
        Effects = row.Text(nameof(Effects));
        Illustrate = row.Int(nameof(Illustrate));
        Icon = row.Text(nameof(Icon));
    }
}

/// <summary>A row of the table "CharacterAttributes".</summary>
public sealed class TBCharacterAttributes : DataRowBase
{
    public int Level;
    public float ATK;
    public float Ranger;
    public float ATKSpeed;
    public float Absorb;

    protected override void ReadColumns(ref RowReader row)
    {
        Level = row.Int(nameof(Level));
        ATK = row.Float(nameof(ATK));
        Ranger = row.Float(nameof(Ranger));
        ATKSpeed = row.Float(nameof(ATKSpeed));
        Absorb = row.Float(nameof(Absorb));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Minelevel = row.Int(nameof(Minelevel));
        StoneNum = row.Int(nameof(StoneNum));
        PlayerLvel = row.Int(nameof(PlayerLvel));
        CostType = row.Int(nameof(CostType));
        Cost = row.Int(nameof(Cost));
        StoneIcon = row.Text(nameof(StoneIcon));
        Name = row.Int(nameof(Name));
        Desc = row.Text(nameof(Desc));
    }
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

    protected override void ReadColumns(ref RowReader row)
    {
        Desc = row.Text(nameof(Desc));
        AudioTrack = row.Text(nameof(AudioTrack));
        ActionTrack = row.Text(nameof(ActionTrack));
        EffectTrack = row.Text(nameof(EffectTrack));
        TriggerTrack = row.Text(nameof(TriggerTrack));
        WeaponDeformation = row.Text(nameof(WeaponDeformation));
        ShakeScreen = row.Text(nameof(ShakeScreen));
        Vibration = row.Text(nameof(Vibration));
        Duration = row.Float(nameof(Duration));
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

    protected override void ReadColumns(ref RowReader row)
    {
        Name = row.Text(nameof(Name));
        VibrationType = row.Int(nameof(VibrationType));
        VibrationIntensity = row.Float(nameof(VibrationIntensity));
        VibrationPerception = row.Float(nameof(VibrationPerception));
        VibrationTime = row.Float(nameof(VibrationTime));
        Encapsulated = row.Int(nameof(Encapsulated));
    }
}

/// <summary>A row of the table "EffectPrefab".</summary>
public sealed class TBEffectPrefab : DataRowBase
{
    public string Prefab = "";

    protected override void ReadColumns(ref RowReader row)
    {
        Prefab = row.Text(nameof(Prefab));
    }
}

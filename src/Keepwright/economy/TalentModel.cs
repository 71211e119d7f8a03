using System.Buffers.Binary;
using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>One talent: its type and the levels bought (saved); its price, value and prerequisite come from the design data.</summary>
[Serializable]
public class TalentModel : BaseModel, ISerializationHooks, ITalentModel, IEconomyBound
{
    private EconomyLinks? _links;

    /// <summary>The collaborators its container bound; a model used unbound is a wiring fault, not a quiet 0.</summary>
    internal EconomyLinks Links => _links ?? throw EconomyLinks.Unbound(this);

    public void Bind(EconomyLinks links) => _links = links;

    /// <summary>Bytes of one record of the earlier binary save.</summary>
    internal const int LEGACY_RECORD_SIZE = 1 + 4;

    public TalentType Type;
    public int CurrentLevel;

    public TalentType UnlockType { get; private set; }
    public int UnlockLevel { get; private set; }
    public int MaxLevel { get; private set; } = 1;
    /// <summary>Skulls for the next level.</summary>
    public int PriceUpgrade { get; private set; }
    /// <summary>The effect at the current level (a percent or a count).</summary>
    public int Value { get; private set; }

    TalentType ITalentModel.Type => Type;

    /// <summary>For the reader of saved data.</summary>
    public TalentModel() { }

    public TalentModel(TalentType type, EconomyLinks links)
    {
        Type = type;
        _links = links;
        Init();
    }

    /// <summary>Reads the record of the earlier binary save, then <see cref="Init"/>; a record cut short is not read and the position stays.</summary>
    public TalentModel(byte[] bytes, ref int pointer, EconomyLinks links)
    {
        _links = links;
        if (pointer < 0 || bytes.Length - pointer < LEGACY_RECORD_SIZE) return;
        Type = (TalentType)bytes[pointer];
        CurrentLevel = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pointer + 1, 4));
        pointer += LEGACY_RECORD_SIZE;
        Init();
    }

    public void OnBeforeSerialize() { }

    public void OnAfterDeserialize() { }

    /// <summary>Reads the prerequisite, the cap, the price and the value at the current level.</summary>
    public void Init()
    {
        var global = GameBalance.Global;
        if (global == null) return;
        UnlockType = global.GetTalentUnlockType(Type);
        UnlockLevel = global.GetTalentUnlockLevel(Type);
        MaxLevel = global.GetMaxTalentLevel(Type);
        ReadValues();
    }

    /// <summary>The prerequisite at its level, the Skulls for the next level (equality is enough), and below the cap.</summary>
    public bool CanUpgrade()
    {
        var talents = ModelManager.Get<TalentContainer>();
        var prerequisite = UnlockType == TalentType.None ? null : talents?.GetTalent(UnlockType);
        if (prerequisite != null && prerequisite.CurrentLevel < UnlockLevel) return false;
        if (CurrentLevel >= MaxLevel) return false;
        var data = ModelManager.Get<GameData>();
        if (data == null) return false;
        foreach (var c in data.Currencies)
            if (c.Type == CurrencyTypes.Skull) return c.CurrentValue >= PriceUpgrade;
        return false;
    }

    /// <summary>Buys the next level and pushes its effect to the buildings or workers. False, changing nothing, unless <see cref="CanUpgrade"/>.</summary>
    public bool IncreaseValue()
    {
        if (!CanUpgrade() || !Links.GameModel.TryPay(CurrencyTypes.Skull, PriceUpgrade)) return false;
        CurrentLevel += 1;
        ReadValues();
        UpdateTalentValues();
        var badges = ModelManager.Get<BadgesModel>();
        badges?.Update(BadgeNotificationType.Talents);
        badges?.Update(BadgeNotificationType.MainMenu);
        return true;
    }

    /// <summary>Re-applies the effect to the current act's buildings or to every worker.</summary>
    public void UpdateTalentValues()
    {
        switch (Type)
        {
            case TalentType.IncreaseIncomeValue:
                foreach (var b in UnlockedBuildings()) b.SetIncomeValue();
                break;
            case TalentType.DecreaseIncomeCD:
                foreach (var b in UnlockedBuildings()) b.SetIncomeCD();
                break;
            case TalentType.DiscountPrice:
                foreach (var b in UnlockedBuildings()) b.SetPriceUpgrade();
                break;
            case TalentType.DecreaseWorkerUpgrades:
                if (ModelManager.Get<WorkerContainer>() is { } workers)
                    foreach (var w in workers.All) w.SetPriceUpgrade();
                break;
        }
    }

    /// <summary>Restores the type and level and reads the price and value at that level.</summary>
    public void CopyFrom(TalentModel source)
    {
        Type = source.Type;
        CurrentLevel = source.CurrentLevel;
        Init();
    }

    private void ReadValues()
    {
        var global = GameBalance.Global;
        if (global == null) return;
        PriceUpgrade = global.GetTalentPriceUpgrade(Type, CurrentLevel);
        Value = global.GetTalentLevelValue(Type, CurrentLevel);
    }

    private static IReadOnlyList<BuildingModel> UnlockedBuildings()
        => ModelManager.Get<BuildingContainer>()?.Unlocked ?? (IReadOnlyList<BuildingModel>)Array.Empty<BuildingModel>();
}

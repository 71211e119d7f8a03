using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>
/// One thing the game hands out: a currency amount, worker cards or building cards. Records are shared
/// by the design data and the saved models that keep them, so they never change once made.
/// </summary>
public sealed class Reward
{
    public const string WORKER = "worker";
    public const string WORKER_PREFIX = "worker_";
    public const string BUILDING = "building";
    public const string BUILDING_PREFIX = "building_";

    public readonly RewardTypes Type;
    public readonly CurrencyTypes CurrencyType;
    public readonly WorkerTypes WorkerType;
    public readonly BuildingTypes BuildingType;
    public readonly float Value;
    public readonly string StrValue = string.Empty;

    /// <summary>An empty record of kind None.</summary>
    public Reward() { }

    /// <summary>
    /// Reads a reward text: "Soft_250" (a currency and its amount), "worker_Baker_3", "building_Building2_5"
    /// or a kind name and a whole number. Anything else is an empty record. A form without the tokens it
    /// needs throws a <see cref="FormatException"/> naming the text.
    /// </summary>
    public Reward(string strValue)
    {
        strValue ??= string.Empty;
        var tokens = strValue.Split('_');
        if (BalanceText.TryParseName<CurrencyTypes>(tokens[0], out var currency))
        {
            Require(tokens, 2, strValue, "an amount");
            Type = RewardTypes.Currency;
            CurrencyType = currency;
            Value = BalanceText.ReadFloat(tokens[1]);
            StrValue = strValue;
        }
        else if (tokens[0] == WORKER)
        {
            Require(tokens, 3, strValue, "a worker and a card count");
            Type = RewardTypes.Worker;
            WorkerType = BalanceText.ParseNameOrNone<WorkerTypes>(tokens[1]);
            Value = BalanceText.ReadInt(tokens[2]);
        }
        else if (tokens[0] == BUILDING)
        {
            Require(tokens, 3, strValue, "a building and a card count");
            Type = RewardTypes.Building;
            BuildingType = BalanceText.ParseNameOrNone<BuildingTypes>(tokens[1]);
            Value = BalanceText.ReadInt(tokens[2]);
        }
        else if (BalanceText.TryParseName<RewardTypes>(tokens[0], out var kind))
        {
            Require(tokens, 2, strValue, "a value");
            Type = kind;
            Value = BalanceText.ReadInt(tokens[1]);
            StrValue = strValue;
        }
    }

    /// <summary>One drawn item of the random item tables; the currency comes from the item's name.</summary>
    public Reward(ItemType type, float value, string itemName)
    {
        Value = value;
        switch (type)
        {
            case ItemType.WorkerCard:
                Type = RewardTypes.Worker;
                WorkerType = BalanceText.ParseNameOrNone<WorkerTypes>(itemName);
                break;
            case ItemType.BuildingCard:
                Type = RewardTypes.Building;
                BuildingType = BalanceText.ParseNameOrNone<BuildingTypes>(itemName);
                break;
            case ItemType.Soft:
            case ItemType.Potion:
            case ItemType.Hard:
            case ItemType.Energy:
                Type = RewardTypes.Currency;
                CurrencyType = BalanceText.ParseNameOrNone<CurrencyTypes>(itemName);
                break;
        }
    }

    /// <summary>Cards of one worker.</summary>
    public Reward(WorkerTypes workerType, int value)
    {
        Type = RewardTypes.Worker;
        WorkerType = workerType;
        Value = value;
    }

    /// <summary>Cards of one building.</summary>
    public Reward(BuildingTypes type, int value)
    {
        Type = RewardTypes.Building;
        BuildingType = type;
        Value = value;
    }

    private static void Require(string[] tokens, int count, string text, string what)
    {
        if (tokens.Length < count)
            throw new FormatException($"Reward text \"{text}\" lacks {what}");
    }
}

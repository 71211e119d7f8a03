using Keepwright.Core;

namespace Keepwright.State.Balance;

/// <summary>One act: its texts and the currency it starts with.</summary>
public sealed class ActData
{
    public int Act;
    public string Name = string.Empty;
    public string Description = string.Empty;
    public string LongDescription = string.Empty;
    public CurrencyTypes CurrencyType;
    public float CurrencyValue;
}

/// <summary>A text key.</summary>
public sealed class TextData
{
    public string Key = string.Empty;
}

/// <summary>A timed event; kept whole inside the saved event, so it never changes.</summary>
public sealed class EventData
{
    public readonly int EventID;
    public readonly string StartDate = string.Empty;
    public readonly string EndDate = string.Empty;
    public readonly int TutorialStep;

    public EventData() { }

    public EventData(int eventID = 0, string startDate = "", string endDate = "", int tutorialStep = 0)
    {
        EventID = eventID;
        StartDate = startDate;
        EndDate = endDate;
        TutorialStep = tutorialStep;
    }
}

/// <summary>A store or HUD offer; kept whole inside the saved offer, so it never changes.</summary>
public sealed class OfferData
{
    public readonly OfferTypes Type;
    public readonly int OfferId;
    public readonly int SortingOrder;
    public readonly string OfferName = string.Empty;
    public readonly string OfferImage = string.Empty;
    public readonly float Price;
    public readonly float Value;
    public readonly float Value1;
    public readonly float Value2;
    public readonly float Value3;
    public readonly float Timer;
    public readonly float Duration;
    public readonly byte AdsCount;
    public readonly bool Repeatable;
    public readonly int EventOffer;
    public readonly int TutorialId;
    public readonly IReadOnlyList<ItemGroupType> ItemGroupTypes = [];

    public OfferData() { }

    public OfferData(OfferTypes type = default, int offerId = 0, int sortingOrder = 0, string offerName = "",
        string offerImage = "", float price = 0, float value = 0, float value1 = 0, float value2 = 0,
        float value3 = 0, float timer = 0, float duration = 0, byte adsCount = 0, bool repeatable = false,
        int eventOffer = 0, int tutorialId = 0, IEnumerable<ItemGroupType>? itemGroupTypes = null)
    {
        Type = type;
        OfferId = offerId;
        SortingOrder = sortingOrder;
        OfferName = offerName;
        OfferImage = offerImage;
        Price = price;
        Value = value;
        Value1 = value1;
        Value2 = value2;
        Value3 = value3;
        Timer = timer;
        Duration = duration;
        AdsCount = adsCount;
        Repeatable = repeatable;
        EventOffer = eventOffer;
        TutorialId = tutorialId;
        ItemGroupTypes = itemGroupTypes == null ? [] : itemGroupTypes.ToArray();
    }
}

/// <summary>One day of the daily reward cycle.</summary>
public sealed class DailyRewardItem
{
    public int Day;
    public string CustomReward = string.Empty;
    [SkipTableValue] public Reward Reward = new();

    public void OnParsed()
    {
        if (!string.IsNullOrEmpty(CustomReward))
            Reward = new Reward(CustomReward);
    }
}

/// <summary>One step of an event's reward track.</summary>
public sealed class EventRewardItem
{
    public int Act;
    public int Id;
    public string CustomReward = string.Empty;
    public string ExtraCustomReward = string.Empty;
    [SkipTableValue] public Reward Reward = new();
    [SkipTableValue] public Reward ExtraReward = new();

    public void OnParsed()
    {
        if (!string.IsNullOrEmpty(CustomReward))
            Reward = new Reward(CustomReward);
        if (!string.IsNullOrEmpty(ExtraCustomReward))
            ExtraReward = new Reward(ExtraCustomReward);
    }
}

/// <summary>Event points needed to reach one step of an event's reward track.</summary>
public sealed class EventRewardCap
{
    public int EventID;
    public int Id;
    public float Value;
}

/// <summary>Duration and strength of a boost granted by an ad or an event upgrade.</summary>
public sealed class BoostConfigs
{
    public BoostSource BoostSource;
    public BoostTypes BoostTypes;
    public int BoostDuration;
    public float BoostValue;
    public int BoostIncreaseCoef;
}

/// <summary>Settings of one ad placement.</summary>
public sealed class AdsConfig
{
    public AdsConfigTypes Type;
    public float BaseTimeAdView;
    public float NegativeResultAdView;
    public float DurationAdView;
    public int MaxDisplayCountAdView;
    public float Value;
}

/// <summary>A mail message; kept whole inside the saved mail entry, so it never changes.</summary>
public sealed class MailBoxMessage
{
    public readonly int Id;
    public readonly string Label = string.Empty;
    public readonly string Description = string.Empty;
    public readonly string ShortDescription = string.Empty;
    public readonly string CustomReward = string.Empty;
    public readonly int Act;
    [SkipTableValue] public readonly IReadOnlyList<Reward> Rewards = [];

    public MailBoxMessage() { }

    public MailBoxMessage(int id = 0, string label = "", string description = "", string shortDescription = "",
        string customReward = "", int act = 0, IEnumerable<Reward>? rewards = null)
    {
        Id = id;
        Label = label;
        Description = description;
        ShortDescription = shortDescription;
        CustomReward = customReward;
        Act = act;
        Rewards = rewards == null ? [] : rewards.ToArray();
    }

    /// <summary>A copy whose rewards are read from <see cref="CustomReward"/> (one per ","-separated part, untrimmed).</summary>
    public MailBoxMessage OnParsed()
    {
        var rewards = string.IsNullOrEmpty(CustomReward)
            ? []
            : CustomReward.Split(',').Select(part => new Reward(part));
        return new MailBoxMessage(Id, Label, Description, ShortDescription, CustomReward, Act, rewards);
    }
}

/// <summary>One talent: its levels, price and prerequisite.</summary>
public sealed class TalentsConfig
{
    public TalentType Type;
    public int MaxLevel;
    public int Value;
    public float Coef;
    public int Price;
    public TalentType UnlockType;
    public int UnlockLevel;
}

/// <summary>Leaderboard points per occurrence of a kind of progress.</summary>
public sealed class ScoreValues
{
    public ScoreType Type;
    public int Score;
}

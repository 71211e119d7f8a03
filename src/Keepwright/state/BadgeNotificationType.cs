namespace Keepwright.State;

/// <summary>Kinds of HUD badges. As a recompute request, None means every kind.</summary>
public enum BadgeNotificationType
{
    None = 0,
    DailyReward = 1,
    Store = 2,
    Workers = 3,
    Buildings = 4,
    Events = 5,
    Offer = 6,
    MailBox = 7,
    News = 8,
    Talents = 9,
    MainMenu = 10,
    EventRewards = 11,
    Scores = 12,
    EventScores = 13,
}

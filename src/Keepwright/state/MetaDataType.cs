/*
 * Numbers the kinds of record in the earlier binary save, one byte each; renumbering a member
 * would make stored data read as another kind.
 */
namespace Keepwright.State;

/// <summary>Record tags of the earlier binary save.</summary>
public enum MetaDataType : byte
{
    SaveDate = 0,
    Building = 1,
    Worker = 2,
    DataVersion = 3,
    Flags = 4,
    Currency = 5,
    QuestStatuses = 6,
    IncreaseType = 7,
    TutorialStep = 8,
    CurrentAct = 9,
    Boost = 10,
    DailyRewardDay = 11,
    NextDailyRewardDate = 12,
    DailyRewardMonth = 13,
    Offer = 14,
    PlayerUnit = 15,
    NextAdRewardDate = 16,
    AdRewardCounter = 17,
    CurrentSession = 18,
    Timer = 19,
    FirstSessionDailyTimer = 20,
    /// <summary>
    /// MailBoxModel.Serialize gives 6 bytes, a 4-byte id and two 1-byte marks, without this tag.
    /// </summary>
    MailBoxMessage = 21,
    BattleType = 22,
    Talent = 23,
    CurrentEventAct = 24,
    CurrentEventItem = 25,
    EventBuilding = 26,
}

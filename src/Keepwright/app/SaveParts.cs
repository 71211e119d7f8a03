using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;

namespace Keepwright.App;

/// <summary>
/// The game's choice of what the save holds beside the player record: the parts in the order of the
/// document, how a read document reaches the live models, and the earlier binary save's reader.
/// Registered by <see cref="GameBoot.Compose"/>; tests that save without a boot call <see cref="Register"/>.
/// </summary>
public sealed class SaveParts : ISaveParts
{
    /// <summary>Registers the game's parts with the save.</summary>
    public static void Register() => GameSave.UseParts(new SaveParts());

    public IReadOnlyList<SavePart> Parts { get; } =
    [
        SavePart.Of<BuildingContainer>("_buildingsStr", "Buildings", required: true),
        SavePart.Of<WorkerContainer>("_workerStr", "Workers", required: true),
        SavePart.Of<BoostContainer>("_boostsStr", "Boosts", required: true),
        SavePart.Of<OfferContainer>("_offerStr", "Offers", required: true),
        SavePart.Of<TalentContainer>("_talentStr", "Talents", required: true),
        SavePart.Of<MailboxContainer>("_mailboxStr", "Mailbox", required: true),
        SavePart.Of<EventContainer>("_eventsStr", "Events", required: true),
        // a town without battles yet saves none
        SavePart.Of<BattleModel>("_battleStr", "Battle", required: false),
        SavePart.Of<IdleBattleModel>("_idleBattleStr", "IdleBattle", required: false),
    ];

    /// <summary>
    /// The economy's parts first, so every building recomputes its income and cycle with the restored
    /// boosts and talents, then the mailbox, the events, the battle and the adventure.
    /// </summary>
    public bool CopyIntoModels(SaveSnapshot s)
    {
        bool economy = EconomyStartup.Restore(s.Part<BuildingContainer>(), s.Part<WorkerContainer>(), s.Part<BoostContainer>(),
            s.Part<OfferContainer>(), s.Part<TalentContainer>(), s.Repaired);
        s.CopyPart(ModelManager.Get<MailboxContainer>(), (m, p) => m.CopyFrom(p));
        s.CopyPart(ModelManager.Get<EventContainer>(), (m, p) => m.CopyFrom(p));
        s.CopyPart(ModelManager.Get<BattleModel>(), (m, p) => m.CopyFrom(p));
        s.CopyPart(ModelManager.Get<IdleBattleModel>(), (m, p) => m.CopyFrom(p));
        return economy;
    }

    public void ReadEarlierSave(GameData record, byte[] data) => LegacySaveReader.Apply(record, LegacySaveReader.Parse(data));

    public GameData ReadEarlierRecord(byte[] data)
    {
        var staged = LegacySaveReader.Parse(data);
        var record = new GameData();
        LegacySaveReader.ApplyRecord(record, staged);
        return record;
    }
}

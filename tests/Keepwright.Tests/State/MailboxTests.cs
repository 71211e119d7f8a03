/*
 * Checks how MailboxContainer merges the message rows of the design data into the player's mail.
 * Start adds an entry for each id it does not hold yet and leaves present entries with their
 * marks, so it can run again after a load or a change of rows. Tests set Global.MailBoxMessages,
 * call Start, and compare the entries in a short text form.
 */
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public class MailboxTests : BadgeFixture
{
    /// <summary>
    /// Entries are written in list order, with r for read and x for received: "1r,2rx,3" means 1 is
    /// read, 2 has both marks and 3 has none.
    /// </summary>
    private static string Ids(MailboxContainer box) => string.Join(",", box.All.Select(e => $"{e.Id}{(e.Read == 1 ? "r" : "")}{(e.Received == 1 ? "x" : "")}"));

    [Fact]
    public void StartAddsOneUnreadEntryPerNewIdInRowOrder()
    {
        var first = Message(3, "first");
        // Id 3 appears twice. The first row wins, and the order is that of the rows, not of the
        // ids.
        Global.MailBoxMessages = [first, Message(1), Message(3, "second"), Message(2)];

        Mail.Start();

        Assert.Equal("3,1,2", Ids(Mail));
        Assert.Same(first, Mail.All[0].MailMessage);
        Assert.All(Mail.All, e => Assert.Equal((0, 0), (e.Read, e.Received)));
    }

    [Fact]
    public void LaterStartsKeepEntriesAndMarksAndAddOnlyNewRows()
    {
        var original = Message(1, "old text");
        Global.MailBoxMessages = [original, Message(2)];
        Mail.Start();
        Mail.All[0].SetReadMark();
        Mail.All[1].SetReadMark();
        Mail.All[1].SetReceivedMark();

        Global.MailBoxMessages = [Message(5), Message(1, "new text", "Hard_99"), Message(4)];
        Mail.Start();
        // The second call in a row must find nothing left to add.
        Mail.Start();

        // Entry 2 stays although its row is gone, and the new ids 5 and 4 are appended in row
        // order.
        Assert.Equal("1r,2rx,5,4", Ids(Mail));
        // The changed row for id 1 is ignored: the entry keeps the message it was created with.
        Assert.Same(original, Mail.All[0].MailMessage);
    }

    [Fact]
    public void ASavedMailBoxLoadsBackAndAReloadWithEveryRowPresentAddsNothing()
    {
        Global.MailBoxMessages = [Message(1), Message(2, reward: "Soft_10,Hard_2")];
        Mail.Start();
        Mail.All[0].SetReadMark();
        Mail.All[1].SetReadMark();
        Mail.All[1].SetReceivedMark();

        var json = FieldJson.ToJson(Mail);
        Assert.StartsWith("{\"All\":[{\"MailMessage\":{", json);
        Assert.Contains("},\"Id\":1,\"Read\":1,\"Received\":0}", json);

        var loaded = new MailboxContainer();
        // The saved state is copied in before Start. In the other order Start would build unmarked
        // entries first.
        loaded.CopyFrom(FieldJson.FromJson<MailboxContainer>(json));
        loaded.Start();

        Assert.Equal("1r,2rx", Ids(loaded));
        Assert.Equal(2, loaded.All[1].MailMessage.Rewards.Count);
        Assert.Equal(Mail.All[1].MailMessage.Rewards[1].CurrencyType, loaded.All[1].MailMessage.Rewards[1].CurrencyType);
    }

    [Fact]
    public void ASavedEntryWithoutItsRowKeepsItsIdAndMarks()
    {
        var saved = new MailboxContainer();
        // The saved entry has marks but no message. Start matches it by id and fills in the
        // message, leaving the marks alone.
        saved.All.Add(new MailBoxModel { Id = 7, Read = 1, Received = 1, MailMessage = null! });
        Mail.CopyFrom(saved);
        Global.MailBoxMessages = [Message(7)];
        Mail.Start();
        Assert.Equal("7rx", Ids(Mail));
        Assert.Equal(7, Mail.All[0].MailMessage.Id);
    }

    [Fact]
    public void MarksOnlyGoFromZeroToOneAndTheBadgeCountsUnreceivedMail()
    {
        Global.MailBoxMessages = [Message(1), Message(2), Message(3)];
        Mail.Start();
        Badges.Start();
        Assert.Equal(3, Game.GetBadgeCount(BadgeNotificationType.MailBox));

        Mail.All[0].SetReceivedMark();
        // Receiving twice leaves the mark at 1.
        Mail.All[0].SetReceivedMark();
        Mail.All[1].SetReadMark();
        Badges.Update(BadgeNotificationType.MailBox);

        Assert.Equal("1x,2r,3", Ids(Mail));
        // Only mail 1 was received, so the count falls from 3 to 2. Reading mail 2 does not lower
        // it.
        Assert.Equal(2, Game.GetBadgeCount(BadgeNotificationType.MailBox));
    }

    [Fact]
    public void ClearEmptiesAndTheNextStartAddsEveryMessageAgain()
    {
        Global.MailBoxMessages = [Message(1), Message(2)];
        Mail.Start();
        Mail.All[0].SetReceivedMark();
        Mail.Clear();
        Assert.Empty(Mail.All);
        Mail.Start();
        // The received mark on mail 1 went with its entry, so it comes back unmarked.
        Assert.Equal("1,2", Ids(Mail));
    }

    [Fact]
    public void StartWithoutDesignDataWarnsAndAddsNothing()
    {
        // With no current balance there are no rows to read, which must end in a warning, not an
        // exception.
        GameBalance.ResetCurrent();
        Mail.Start();
        Assert.Empty(Mail.All);
        Assert.Single(Log.Messages(Engine.Platform.LogLevel.Warning));
    }
}

/*
 * Adds three properties, daily, mail and leaderboard, to a JSON object that the caller has already
 * started and closes itself afterwards. For each one the live window is looked up through
 * ScriptTargets; a missing or closed window gives null, an open one an object filled from its own
 * labels and cells. The private helpers share the one writer and hold no state, so what matters is
 * the order of calls: every start needs its end before the next part begins.
 */
using System.Text.Json;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.App.Dev;

/// <summary>
/// The screenshot JSON's part for the daily rewards, the mail box with its message and the leaderboard, each null
/// while closed: their cells and rows with window-pixel rectangles and the looks a test probes.
/// </summary>
public static class ScriptMenuScreens
{
    public static void Write(Utf8JsonWriter w)
    {
        WriteDaily(w);
        WriteMail(w);
        WriteScores(w);
    }

    // each day's cell with its tick and glow, and the button's and the countdown's texts
    private static void WriteDaily(Utf8JsonWriter w)
    {
        var daily = ScriptTargets.FindGui<DailyRewardsGUI>();
        // The pattern fails for a missing window as well as a closed one, so the code below can
        // use daily without a null check.
        if (daily is not { IsOpened: true })
        {
            w.WriteNull("daily");
            return;
        }
        var data = ModelManager.Get<GameData>();
        w.WriteStartObject("daily");
        // Without game data the day is 0 and the date empty, while the window's own looks are
        // still written.
        w.WriteNumber("day", data?.DailyRewardDay ?? 0);
        w.WriteString("nextDate", data != null ? SaveDates.Format(data.NextDailyRewardDate) : string.Empty);
        w.WriteString("button", daily._btnContinue?._text?.Text ?? string.Empty);
        // A countdown that is missing, or hidden by itself or a parent, becomes null, which a test
        // can tell from a shown but empty text.
        if (daily._nextRewardText is { } next && next.SceneObject.ActiveInHierarchy) w.WriteString("nextReward", next.Text);
        else w.WriteNull("nextReward");
        w.WriteBoolean("closing", daily._closeWindow);
        w.WriteStartArray("cells");
        for (int i = 0; i < daily.Cells.Count; i++)
        {
            var cell = daily.Cells[i];
            w.WriteStartObject();
            w.WriteNumber("day", i + 1);
            // Only the label's own switch counts here, so the text is still written when a parent
            // hides the cell.
            w.WriteString("value", cell._value is { } v && v.SceneObject.ActiveSelf ? v.Text : string.Empty);
            w.WriteBoolean("marked", cell.Marked);
            w.WriteBoolean("glow", cell.Glowing);
            // A hidden cell keeps its entry and loses only its rectangle, so the third entry is
            // day 3 whatever is showing.
            Rect(w, "rect", cell.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(cell.RectTransform) : null);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // the list's rows with their unread dot, and the open message with its reward cells
    private static void WriteMail(Utf8JsonWriter w)
    {
        var box = ScriptTargets.FindGui<MailBoxUI>();
        var message = ScriptTargets.FindGui<MailMessageUI>();
        // One open window is enough: a message open without the list gives listOpen false, no rows
        // and a filled message.
        if (box is not { IsOpened: true } && message is not { IsOpened: true })
        {
            w.WriteNull("mail");
            return;
        }
        w.WriteStartObject("mail");
        w.WriteBoolean("listOpen", box?.IsOpened == true);
        w.WriteString("empty", box?._mailboxEmptyText?.Text ?? string.Empty);
        w.WriteStartArray("rows");
        if (box is { IsOpened: true })
            foreach (var row in box.Items)
            {
                // Destroyed rows may still be in the list; skipping them means an index in the
                // JSON can differ from one in Items.
                if (!row.IsAlive) continue;
                w.WriteStartObject();
                w.WriteNumber("id", row.Message?.Id ?? 0);
                w.WriteString("label", row._label?.Text ?? string.Empty);
                w.WriteString("description", row._description?.Text ?? string.Empty);
                w.WriteBoolean("unread", row.UnreadShown);
                Rect(w, "rect", ScriptTargets.ScreenRect(row.RectTransform));
                Rect(w, "unreadMarker", row.UnreadShown ? ScriptTargets.ScreenRect(row._badgeNew?.Transform as RectTransform) : null);
                Rect(w, "read", row._btnRead is { } b ? ScriptTargets.ScreenRect(b.RectTransform) : null);
                w.WriteEndObject();
            }
        w.WriteEndArray();
        // An open window that holds no message also ends in null.
        if (message is { IsOpened: true, Message: { } m })
        {
            w.WriteStartObject("message");
            w.WriteNumber("id", m.Id);
            w.WriteString("label", message._label?.Text ?? string.Empty);
            w.WriteString("description", message._description?.Text ?? string.Empty);
            // Read and Received are numbers; anything but 0 counts as true.
            w.WriteBoolean("read", m.Read != 0);
            w.WriteBoolean("received", m.Received != 0);
            w.WriteStartArray("cells");
            // Array elements carry no name, so these go through RectValue; Rect would write a
            // property name, which is invalid inside an array.
            foreach (var cell in message.RewardCells)
                if (cell.IsAlive) RectValue(w, ScriptTargets.ScreenRect(cell.RectTransform));
            w.WriteEndArray();
            Rect(w, "receive", message._btnReceive is { } r ? ScriptTargets.ScreenRect(r.RectTransform) : null);
            w.WriteEndObject();
        }
        else w.WriteNull("message");
        w.WriteEndObject();
    }

    // the player's row and the list's rows with the highlighted copy of the player's
    private static void WriteScores(Utf8JsonWriter w)
    {
        var scores = ScriptTargets.FindGui<ScoresUI>();
        if (scores is not { IsOpened: true })
        {
            w.WriteNull("leaderboard");
            return;
        }
        w.WriteStartObject("leaderboard");
        w.WriteString("type", scores.ScoresType.ToString());
        if (scores._unavailableText is { } u && u.SceneObject.ActiveInHierarchy) w.WriteString("unavailable", u.Text);
        else w.WriteNull("unavailable");
        if (scores._userScore is { } player && player.SceneObject.ActiveInHierarchy)
        {
            w.WriteStartObject("player");
            Row(w, player);
            w.WriteEndObject();
        }
        else w.WriteNull("player");
        w.WriteStartArray("rows");
        foreach (var row in scores.Rows)
        {
            if (!row.IsAlive) continue;
            w.WriteStartObject();
            Row(w, row);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The caller starts and ends the object, which lets the same fields serve the named player
    /// object and the unnamed array rows.
    /// </summary>
    private static void Row(Utf8JsonWriter w, ScoreItemUI row)
    {
        w.WriteString("rank", row._rank?.Text ?? string.Empty);
        w.WriteString("user", row._user?.Text ?? string.Empty);
        w.WriteString("score", row._score?.Text ?? string.Empty);
        w.WriteBoolean("highlighted", row.Highlighted);
        Rect(w, "rect", row.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(row.RectTransform) : null);
    }

    /// <summary>
    /// The name is written even without a rectangle, so the key is present with null.
    /// </summary>
    private static void Rect(Utf8JsonWriter w, string name, Rect? rect)
    {
        w.WritePropertyName(name);
        RectValue(w, rect);
    }

    private static void RectValue(Utf8JsonWriter w, Rect? rect)
    {
        if (rect is not { } r)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        // Rounded to one decimal, halves going to the even digit: 12.25 becomes 12.2.
        w.WriteNumber("x", MathF.Round(r.X, 1));
        w.WriteNumber("y", MathF.Round(r.Y, 1));
        w.WriteNumber("w", MathF.Round(r.Width, 1));
        w.WriteNumber("h", MathF.Round(r.Height, 1));
        w.WriteEndObject();
    }
}

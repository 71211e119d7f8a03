/*
 * Offers a column of buttons that lead to the other meta screens. The static Rows table drives the
 * menu: Build makes one button per entry and stores each in its own field, Open writes the
 * translated captions, and Button finds a row by its script name. Rows, the Buttons array and the
 * assignments at the end of Build must all keep the same order, since they are matched by index
 * alone. Init ties each field to its action, so that part does not depend on the order.
 */
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The main menu, opened from the HUD's menu button: one row per meta screen; it stays open under them.</summary>
public class MainMenuUI : ScreenSpaceGUI
{
    /// <summary>
    /// Lower than the mail box (42) and the message window (44), which open while the menu stays
    /// up.
    /// </summary>
    public const int SORTING_ORDER = 35;

    public BaseButton? _close;
    public BaseButton? _btnNews;
    public BaseButton? _btnMailbox;
    public BaseButton? _btnDailyRewards;
    public BaseButton? _btnTalents;
    public BaseButton? _btnMap;
    public BaseButton? _btnLeaderBoard;
    public BaseButton? _btnSettings;

    /// <summary>The rows, top to bottom: the script name, the text key and the icon.</summary>
    public static readonly (string Name, string Key, string Icon)[] Rows =
    {
        ("news", "castle_news_text", "MenuNews"),
        ("mailbox", "mailbox_text", "MenuMailbox"),
        ("daily", "daily_rewards_text", "MenuDailyRewards"),
        ("talents", "talents_text", "MenuTalents"),
        ("map", "map_text", "MenuMap"),
        ("leaderboard", "leader_board_text", "MenuLeaderBoard"),
        ("settings", "settings_text", "MenuSettings"),
    };

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _close?.SetListener(Close);
            // News has no window to open, so the press only shows a translated notice.
            _btnNews?.SetListener(() => MessageContainer.ShowToast(Localization.Localized(Tokens.coming_soon)));
            _btnMailbox?.SetListener(() => GameGUI.Get<MailBoxUI>()?.Open());
            _btnDailyRewards?.SetListener(() => GameGUI.Get<DailyRewardsGUI>()?.Open());
            _btnTalents?.SetListener(() => GameGUI.Get<TalentsUI>()?.Open());
            _btnMap?.SetListener(() => GameGUI.Get<GlobalMapUI>()?.Open(null));
            _btnLeaderBoard?.SetListener(OnPressedLeaderboard);
            _btnSettings?.SetListener(() => GameGUI.Get<OptionsGUI>()?.Open());
        }
        base.Init();
    }

    public override BaseGUI Open()
    {
        // Buttons creates a new array on each read, so it is fetched once before the loop.
        var buttons = Buttons;
        // Captions are set at every opening, so a language changed in the meantime shows up next
        // time. A row without a button is skipped.
        for (int i = 0; i < Rows.Length; i++) buttons[i]?.SetText(Localization.Localized(Rows[i].Key));
        return base.Open();
    }

    /// <summary>Inside a timed event the event's board, else the players'.</summary>
    public void OnPressedLeaderboard()
    {
        // A missing event HUD compares as not true, just like a closed one, and leads to the
        // players' board.
        var type = GameGUI.Get<EventHudUI>()?.IsOpened == true ? ScoresType.EventRating : ScoresType.PlayerRating;
        GameGUI.Get<ScoresUI>()?.Open(type);
    }

    /// <summary>The row buttons in the order of <see cref="Rows"/>.</summary>
    public BaseButton?[] Buttons => new[] { _btnNews, _btnMailbox, _btnDailyRewards, _btnTalents, _btnMap, _btnLeaderBoard, _btnSettings };

    /// <summary>The row button of a script name, or null.</summary>
    public BaseButton? Button(string name)
    {
        // The close button has no entry in Rows, so its name is handled before the search.
        if (string.Equals(name, "close", StringComparison.OrdinalIgnoreCase)) return _close;
        // Letter case is ignored. An unknown name gives -1, which becomes null below instead of an
        // index error.
        int i = Array.FindIndex(Rows, r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));
        return i >= 0 ? Buttons[i] : null;
    }

    public static MainMenuUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<MainMenuUI>.Create(nameof(MainMenuUI), SORTING_ORDER, parent)
            .Flags(updatable: false)
            .Backdrop()
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.12f, 0.2f), new(0.88f, 0.8f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.25f, 0.1f)
            .CloseButton(OptionsGUI.RoundClose)
            .Content((panel, w) =>
            {
                var rows = new BaseButton[Rows.Length];
                // The rows share 0.8 of the panel's height. With seven rows a step is about 0.114:
                // the first spans roughly 0.754 to 0.85 and the last 0.068 to 0.164. Adding rows
                // makes each one thinner rather than running off the panel.
                float top = 0.85f, step = 0.8f / Rows.Length;
                for (int i = 0; i < Rows.Length; i++)
                {
                    var (name, _, icon) = Rows[i];
                    // The 0.018 is taken off the bottom of each row and forms the gap to the next.
                    float hi = top - i * step, lo = hi - step + 0.018f;
                    // The node name is the script name with a capital, so "news" becomes "News".
                    // The last row, whichever it is, gets the secondary look.
                    var button = ScreenParts.Button(panel, char.ToUpperInvariant(name[0]) + name[1..],
                        new(0.08f, lo), new(0.92f, hi), i == Rows.Length - 1 ? UiSprites.ButtonSecondary : UiSprites.ButtonPrimary, 54f);
                    // The icon covers 24 to 144 from the left edge, so the caption starts at 150;
                    // its vertical offset is kept.
                    if (button._text?.RectTransform is { } textRect) textRect.OffsetMin = new(150f, textRect.OffsetMin.Y);
                    UiBuilder.Node("Icon", button.SceneObject).Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(24f, 0f).Size(120f, 120f)
                        .Image(Color.White, configure: img =>
                        {
                            img.Sprite = GameResourcesTools.GetIconSprite(icon);
                            img.PreserveAspect = true;
                            img.RaycastTarget = false;
                        });
                    rows[i] = button;
                }
                // Fixed positions in Rows: inserting or moving an entry there shifts these, and a
                // button would then carry another row's caption and icon.
                w._btnNews = rows[0];
                w._btnMailbox = rows[1];
                w._btnDailyRewards = rows[2];
                w._btnTalents = rows[3];
                w._btnMap = rows[4];
                w._btnLeaderBoard = rows[5];
                w._btnSettings = rows[6];
            });
        var window = builder.Build();
        window._close = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}

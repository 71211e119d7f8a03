/*
 * Lists the mail messages whose rewards are still to be taken, each as a row that leads to the
 * message window. Open and every later change go through Redraw, which throws the rows away and
 * builds them anew from the mailbox model, so a row never has to be updated in place. A row's
 * button opens MailMessageUI, which marks the message and calls Redraw back. Being read and being
 * received are separate states: the first only hides the dot, the second removes the row.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The mail box: one row per message whose rewards are not taken yet, over the empty-box text.</summary>
public class MailBoxUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 42;
    public const string TITLE = "mailbox_title";

    public BaseButton? _btnReturn;
    /// <summary>
    /// Hidden by Init and never filled with a message; Redraw uses it only to find the parent for
    /// new rows.
    /// </summary>
    public MailBoxItemUI? _itemTemplate;
    public Label? _mailboxEmptyText;
    public readonly List<MailBoxItemUI> _items = new();

    /// <summary>
    /// Build passes the same camera lock through its flags, so change both together.
    /// </summary>
    public MailBoxUI() => _cameraLock = true;

    public IReadOnlyList<MailBoxItemUI> Items => _items;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnReturn?.SetListener(Close);
            _itemTemplate?.SceneObject.SetActive(false);
        }
        base.Init();
    }

    public override BaseGUI Open()
    {
        if (_mailboxEmptyText != null) _mailboxEmptyText.Text = Localization.Localized("mailbox_empty");
        Redraw();
        return base.Open();
    }

    /// <summary>Draws the rows again from the mail box; the message window calls it after each change.</summary>
    public void Redraw()
    {
        // Clears the old rows first, since the loop below only adds. This makes Redraw repeatable
        // at any time.
        Free();
        if (_itemTemplate == null) return;
        // Null entries and messages already received are left out; without a mailbox model the
        // list is simply empty and the text behind it shows.
        var list = ModelManager.Get<MailboxContainer>()?.All.Where(m => m != null && m.Received == 0).ToList() ?? new List<MailBoxModel>();
        for (int i = 0; i < list.Count; i++)
        {
            var row = MailBoxItemUI.Build(_itemTemplate.SceneObject.Parent);
            row.SceneObject.SetActive(true);
            // Numbers count the listed rows, starting at 1, not positions in the mail box. Of
            // three messages with the second received, the rows read 1/2 and 2/2.
            row.Show(list[i], i + 1, list.Count);
            _items.Add(row);
        }
    }

    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        // A closed window can skip the work, because Open sets the text and draws the rows again
        // anyway.
        if (!IsOpened) return;
        if (_mailboxEmptyText != null) _mailboxEmptyText.Text = Localization.Localized("mailbox_empty");
        // Rows translate their texts only in Show, so a language change needs them rebuilt.
        Redraw();
    }

    public override void Free()
    {
        ScreenParts.DestroyAll(_items);
        base.Free();
    }

    public static MailBoxUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<MailBoxUI>.Create(nameof(MailBoxUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true)
            .Backdrop()
            .PlacePanel(p => p.Anchors(new(0.04f, 0.12f), new(0.96f, 0.88f)).Offsets(default, default))
            .Scale()
            .CloseButton(c => c.Position(30f, 30f))
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                DialogTexts.Localized(ScreenParts.Text(panel, "Title", new(0f, 0.92f), new(1f, 0.985f), 80f, ScreenParts.TITLE, 180f, wrap: false), TITLE);
                // behind the list, where the first row lies: seen only while no row covers it
                w._mailboxEmptyText = ScreenParts.Text(panel, "Empty", new(0f, 0.78f), new(1f, 0.9f), 56f, ScreenParts.TEXT, 80f);
                var scroll = panel.AddChild("Scroll").Anchors(new(0f, 0f), new(1f, 0.91f)).Offsets(new(40f, 50f), new(-40f, 0f))
                    .ScrollView(spacing: 24f, padding: new Padding(0f, 0f, 10f, 20f)).Object.GetComponent<ScrollView>()!;
                // Built inside the scroll content, so that its parent is the place where the real
                // rows belong.
                w._itemTemplate = MailBoxItemUI.Build(scroll.Content!.SceneObject);
            });
        var window = builder.Build();
        // Stored after the build because the builder owns the close button; Init can attach Close
        // only to a button that is already set.
        window._btnReturn = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}

/// <summary>One row of the mail box: the message's title with its place in the list, its short text, an unread dot and Read.</summary>
public class MailBoxItemUI : BaseGUIBehaviour
{
    /// <summary>
    /// Used both as the row's size and as its preferred layout height, so the two cannot drift
    /// apart.
    /// </summary>
    public const float HEIGHT = 300f;

    /// <summary>
    /// Null until Show runs, which is why OnPressedRead checks it.
    /// </summary>
    public MailBoxModel? Message { get; private set; }
    public Label? _label, _description;
    public BaseButton? _btnRead;
    public SceneObject? _badgeNew;

    public bool UnreadShown => _badgeNew?.ActiveSelf == true;

    /// <summary>
    /// Fills a freshly built row and attaches its button; a row that is never shown, such as the
    /// template, has no handler. The last two arguments are the row's place, from 1, and the number
    /// of rows.
    /// </summary>
    public void Show(MailBoxModel message, int idMessage, int maxMessage)
    {
        _btnRead?.SetListener(OnPressedRead);
        _btnRead?.SetText(Localization.Localized(Tokens.read));
        Message = message;
        if (_label != null)
            _label.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", Localization.Localized(message.MailMessage.Label), idMessage, maxMessage);
        if (_description != null) _description.Text = Localization.Localized(message.MailMessage.ShortDescription);
        // A message that was read but not received keeps its row and only loses the dot.
        _badgeNew?.SetActive(message.Read == 0);
    }

    public void OnPressedRead()
    {
        // Opening the message redraws the list, which destroys this very row while its handler is
        // still running. Do nothing with the row after this call.
        if (Message != null) GameGUI.Get<MailMessageUI>()?.Open(Message);
    }

    public static MailBoxItemUI Build(SceneObject? parent)
    {
        var root = UiBuilder.Node("MailRow", parent).Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, HEIGHT)
            .LayoutElement(preferredHeight: HEIGHT)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
        var row = root.Object.AddComponent<MailBoxItemUI>();
        root.AddChild("Letter").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(30f, 0f).Size(190f, 190f)
            .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetIconSprite("QuestGoldReward"); i.PreserveAspect = true; i.RaycastTarget = false; });
        // The side offsets keep the texts clear of their neighbours: the letter covers 30 to 220
        // from the left, so text starts at 250; the button reaches 310 in from the right, so text
        // stops at 330.
        row._label = root.AddChild("Label").Anchors(new(0f, 0.52f), new(1f, 0.92f)).Offsets(new(250f, 0f), new(-330f, 0f))
            .Label(string.Empty, 52f, ScreenParts.TITLE, Alignment.MiddleLeft, l => { l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>();
        row._description = root.AddChild("Description").Anchors(new(0f, 0.1f), new(1f, 0.5f)).Offsets(new(250f, 0f), new(-330f, 0f))
            .Label(string.Empty, 40f, ScreenParts.TEXT, Alignment.MiddleLeft, l => { l.WordWrap = true; l.AutoSize = true; })
            .Object.GetComponent<Label>();
        var read = root.AddChild("Read").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Position(-30f, 0f).Size(280f, 140f)
            .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonSecondary), ImageType.Sliced).Button();
        var text = read.AddChild("Text").Stretch(12f).Label(string.Empty, 48f, Color.White, Alignment.MiddleCenter, l => l.AutoSize = true)
            .Object.GetComponent<Label>();
        row._btnRead = ScreenParts.Wrap(read, text);
        row._badgeNew = root.AddChild("New").Anchor(0f, 1f).Pivot(0.5f, 0.5f).Position(40f, -40f).Size(64f, 64f)
            .Image(Color.White, ScreenParts.Ui(UiSprites.BadgeDot), configure: i => i.RaycastTarget = false).Object;
        return row;
    }
}

/*
 * Shows one mail message with its rewards and lets the player take them. The overload of Open that
 * takes a message is the way in: it fills the texts, builds a cell per displayable reward, marks
 * the message as read and has the mailbox list redrawn. OnPressedReceive marks the message as
 * received, gives the rewards, refreshes the badge and the list, and closes the window. Both paths
 * share _message, and the cells in _rewards last until Free.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>One message of the mail box, with a cell per reward and the button that takes them.</summary>
public class MailMessageUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 44;

    public Label? _label, _description;
    public BaseButton? _btnClose, _btnReceive;
    /// <summary>
    /// Only its parent is used, as the place for new cells; the cells themselves are built, not
    /// copied.
    /// </summary>
    public RestartRewardUI? _rewardTemplate;
    /// <summary>
    /// Free leaves it set, so a value here does not mean the window is open; the code that uses it
    /// later checks IsOpened as well.
    /// </summary>
    public MailBoxModel? _message;
    public readonly List<RestartRewardUI> _rewards = new();

    public MailMessageUI()
    {
        // over the list, which stays open under it
        _addToOpenedStack = false;
        _cameraLock = true;
    }

    public MailBoxModel? Message => _message;
    public IReadOnlyList<RestartRewardUI> RewardCells => _rewards;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnClose?.SetListener(OnPressedClose);
            _btnReceive?.SetListener(OnPressedReceive);
            _rewardTemplate?.SceneObject.SetActive(false);
        }
        base.Init();
    }

    public void Open(MailBoxModel message)
    {
        // Texts and cells are filled before the base Open is reached, so initialisation cannot be
        // left to that call.
        if (IsNotInitialized) Init();
        // a second opening without a close would leave the earlier cells under the new ones
        Free();
        _message = message;
        if (_label != null) _label.Text = Localization.Localized(message.MailMessage.Label);
        if (_description != null) _description.Text = Localization.Localized(message.MailMessage.Description);
        var rewards = message.MailMessage.Rewards;
        // Only these three types have a cell to draw. Rewards of other types get none here, yet
        // they are still handed over, because OnPressedReceive passes the full list.
        var shown = rewards.Where(r => r.Type is RewardTypes.Currency or RewardTypes.Worker or RewardTypes.Building).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            var r = shown[i];
            var cell = RestartRewardUI.Build(_rewardTemplate?.SceneObject.Parent);
            cell.SceneObject.SetActive(true);
            // Centres the row of cells around zero. Three cells sit at minus one, zero and plus
            // one cell pitch (SIZE + 40); two sit at minus and plus half a pitch; a single one
            // sits at 0.
            cell.RectTransform!.AnchoredPosition = new Vector2((i - (shown.Count - 1) / 2f) * (RestartRewardUI.SIZE + 40f), 0f);
            // A new type needs both a case here and a place in the filter above; otherwise its
            // cell would be added without content.
            switch (r.Type)
            {
                case RewardTypes.Currency: cell.Show(RestartRewardType.Currency, r.Value, r.CurrencyType, WorkerTypes.None, BuildingTypes.None); break;
                case RewardTypes.Worker: cell.Show(RestartRewardType.WorkerCard, r.Value, CurrencyTypes.None, r.WorkerType, BuildingTypes.None); break;
                case RewardTypes.Building: cell.Show(RestartRewardType.BuildingCard, r.Value, CurrencyTypes.None, WorkerTypes.None, r.BuildingType); break;
            }
            _rewards.Add(cell);
        }
        // Marked before the redraw, so that the new row in the list is drawn from the updated read
        // state.
        message.SetReadMark();
        GameGUI.Get<MailBoxUI>()?.Redraw();
        // With the window already open, only its content is replaced.
        if (!IsOpened) Open();
    }

    /// <summary>Takes the rewards once: a press during the close finds the message received already.</summary>
    public virtual void OnPressedReceive()
    {
        var message = _message;
        if (!IsOpened || message == null || message.Received != 0) return;
        // Set before anything is given, so whatever the steps below set off already finds the
        // message received, and the redraw drops its row.
        message.SetReceivedMark();
        // The button's position on screen goes along with the rewards as their starting point;
        // without a button it is zero.
        var from = _btnReceive?.RectTransform?.WorldPosition ?? Vector2.Zero;
        ModelManager.Get<GameModel>()?.ReceiveRewards(message.MailMessage.Rewards, true, from);
        // Comes after the received mark, so the badge is worked out from the new state.
        ModelManager.Get<BadgesModel>()?.Update(BadgeNotificationType.MailBox);
        GameGUI.Get<MailBoxUI>()?.Redraw();
        Close();
    }

    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        // Only the two texts are translated again; the reward cells stay as they were built.
        if (!IsOpened || _message == null) return;
        if (_label != null) _label.Text = Localization.Localized(_message.MailMessage.Label);
        if (_description != null) _description.Text = Localization.Localized(_message.MailMessage.Description);
    }

    public override void Free()
    {
        ScreenParts.DestroyAll(_rewards);
        base.Free();
    }

    public static MailMessageUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<MailMessageUI>.Create(nameof(MailMessageUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true)
            .Backdrop()
            .PlacePanel(p => p.Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(1100f, 1500f))
            .Scale()
            .CloseButton(c => c.Position(30f, 30f))
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                w._label = ScreenParts.Text(panel, "Label", new(0f, 0.86f), new(1f, 0.97f), 72f, ScreenParts.TITLE, 180f, wrap: false);
                panel.AddChild("Divider").Anchors(new(0.1f, 0.84f), new(0.9f, 0.85f)).Offsets(new(0f, -8f), new(0f, 8f))
                    .Image(Color.White, ScreenParts.Ui(UiSprites.Divider), configure: i => i.RaycastTarget = false);
                w._description = ScreenParts.Text(panel, "Description", new(0f, 0.5f), new(1f, 0.82f), 50f, ScreenParts.TEXT, 70f);
                // A node of zero size, so the cells' offsets are measured from a single point in
                // the panel.
                var cells = panel.AddChild("Rewards").Anchor(0.5f, 0.34f).Pivot(0.5f, 0.5f).Size(0f, 0f);
                w._rewardTemplate = RestartRewardUI.Build(cells.Object);
                w._btnReceive = ScreenParts.Button(panel, "Receive", new(0.22f, 0.05f), new(0.78f, 0.16f), UiSprites.ButtonPrimary, 60f);
                DialogTexts.Localized(w._btnReceive, "get_rewards");
            });
        var window = builder.Build();
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}

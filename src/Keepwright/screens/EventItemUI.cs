/*
 * Draws one step of a reward track as a cell with a free and an extra column, and grants a
 * column's reward when it is tapped. Build creates the nodes and fills the component fields; Show
 * then binds a step, the reached level and the extra-track flag, and switches the overlays to
 * match. A press is judged by the step's received flags and the values kept from the last Show,
 * not by which overlay is visible. Until Show has bound a step, presses do nothing and State
 * answers "hidden".
 */
using System.Globalization;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>One step of the event's reward track: its level, the free reward and the extra reward, each collectable once.</summary>
public class EventItemUI : BaseGUIBehaviour
{
    public const float HEIGHT = 230f;

    /// <summary>
    /// Copied from the step in Show and 0 before that, so a search by Id must also check that Item
    /// is set.
    /// </summary>
    public int Id { get; private set; }
    public BaseButton? _btnGet;
    public BaseButton? _btnExtraGet;
    public Label? _crownId;
    public Label? _value;
    public Label? _extraValue;
    public SceneObject? _lockContainer;
    public SceneObject? _extraLockContainer;
    public SceneObject? _getContainer;
    public SceneObject? _extraGetContainer;
    public Image? _itemImage;
    public Image? _extraRewardImage;
    public SceneObject? _lock;
    public SceneObject? _extraLock;
    public SceneObject? _mark;
    public SceneObject? _extraMark;
    public SceneObject? _badge;
    public SceneObject? _extraBadge;

    /// <summary>
    /// Kept from the last Show because a press checks it again; a change in availability reaches
    /// the cell only through another Show.
    /// </summary>
    private bool _extraRewardAvailable;
    /// <summary>
    /// The level reached on the track as of the last Show. A step counts as reached when this is at
    /// least its Id: with 3 here, steps 1 to 3 are reached and step 4 is locked.
    /// </summary>
    private int _currentId;
    private EventItem? _item;
    private GameModel? _gameModel;
    private BadgesModel? _badges;

    public EventItem? Item => _item;

    /// <summary>The look of one column: "locked", "collect", "received" or "waiting" (reached by nothing else).</summary>
    public string State(bool extra)
    {
        if (_item == null || !SceneObject.ActiveSelf) return "hidden";
        bool received = extra ? _item.ExtraRewardReceived : _item.RewardReceived;
        // Tested before the level, so a collected reward stays "received" even if the level passed
        // to Show is below the step.
        if (received) return "received";
        if (_currentId < Id) return "locked";
        // Needs an active collect overlay. With level 5, step 3 and the extra track unavailable,
        // the extra overlay is off and the column reports "waiting", while the free one reports
        // "collect".
        return (extra ? _extraGetContainer : _getContainer)?.ActiveSelf == true ? "collect" : "waiting";
    }

    /// <summary>
    /// Can be called again on the same cell: each call sets the labels and overlays anew from its
    /// arguments, and parts that are null are skipped.
    /// </summary>
    public virtual void Show(EventItem item, int currentId, bool extraRewardAvailable)
    {
        _gameModel ??= ModelManager.Get<GameModel>();
        _badges ??= ModelManager.Get<BadgesModel>();
        _item = item;
        _currentId = currentId;
        _extraRewardAvailable = extraRewardAvailable;
        Id = item.Id;
        // The listeners capture the cell and the column, not the step, so a press acts on the step
        // that _item holds at that moment.
        _btnGet?.SetListener(() => OnPressedReward(false));
        _btnExtraGet?.SetListener(() => OnPressedReward(true));
        if (_crownId != null) _crownId.Text = item.Id.ToString(CultureInfo.InvariantCulture);
        if (_value != null) _value.Text = Plain(item.Reward.Value);
        if (_extraValue != null) _extraValue.Text = Plain(item.ExtraReward.Value);

        // Collect, shade and mark exclude each other in a column: a received reward shows only the
        // mark, a reached one the collect overlay, an unreached one the shade.
        bool reached = currentId >= item.Id;
        _getContainer?.SetActive(reached && !item.RewardReceived);
        _extraGetContainer?.SetActive(reached && extraRewardAvailable && !item.ExtraRewardReceived);
        _lockContainer?.SetActive(!item.RewardReceived && !reached);
        // The extra column is also shaded when its level is reached but the extra track is
        // unavailable. The lock picture below depends on the level alone, so that case shows a
        // shade without a lock.
        _extraLockContainer?.SetActive(!item.ExtraRewardReceived && (!reached || !extraRewardAvailable));
        _lock?.SetActive(!reached);
        _extraLock?.SetActive(!reached);
        _mark?.SetActive(item.RewardReceived);
        _extraMark?.SetActive(item.ExtraRewardReceived);
        RedrawImageItem(item.Reward, item.ExtraReward);
    }

    /// <summary>
    /// Keeps at most two decimals and drops trailing zeros: 10 gives "10" and 2.5 gives "2.5", with
    /// the decimal separator of the player's culture.
    /// </summary>
    private static string Plain(float value) => value.ToString("0.##", CultureInfo.CurrentCulture);

    public virtual void RedrawImageItem(Reward reward, Reward extraReward)
    {
        // The badge marks rewards that carry a worker type, whatever their reward type is.
        _badge?.SetActive(reward.WorkerType != WorkerTypes.None);
        _extraBadge?.SetActive(extraReward.WorkerType != WorkerTypes.None);
        SetImage(_itemImage, reward);
        SetImage(_extraRewardImage, extraReward);
    }

    private static void SetImage(Image? image, Reward reward)
    {
        if (image == null) return;
        // The reward type decides which of its fields names the picture. A type outside these
        // three leaves the sprite as it was.
        switch (reward.Type)
        {
            case RewardTypes.Building: image.Sprite = GameResourcesTools.GetBuildingSprite(reward.BuildingType); break;
            case RewardTypes.Worker: image.Sprite = GameResourcesTools.GetCharacterSprite(reward.WorkerType); break;
            case RewardTypes.Currency: image.Sprite = GameResourcesTools.GetIconSprite(reward.CurrencyType); break;
        }
    }

    /// <summary>
    /// Reached by taps anywhere on a column, since the whole column is the button; a locked or
    /// already collected column therefore gets here too and has to be turned away below.
    /// </summary>
    public virtual void OnPressedReward(bool extra)
    {
        var item = _item;
        // a cell whose step left the track is hidden and answers nothing
        if (item == null || !SceneObject.ActiveSelf) return;
        // Comes before the received check, so a tap on a step above the level is answered with a
        // toast, whereas the refusals after it are silent.
        if (_currentId < Id)
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.closed));
            return;
        }
        // The conditional spans the whole test: the extra column is refused when received or
        // unavailable, the free column only when received.
        if (extra ? item.ExtraRewardReceived || !_extraRewardAvailable : item.RewardReceived) return;
        // marked first, so a second tap in the same frame finds it taken
        if (extra) item.SetExtraRewardReceived();
        else item.SetRewardReceived();
        // The position handed over with the reward is the centre of the collect overlay, or of the
        // whole cell if that overlay has no rectangle.
        var from = (extra ? _extraGetContainer : _getContainer)?.Transform as RectTransform ?? RectTransform;
        (_gameModel ??= ModelManager.Get<GameModel>())?.ReceiveReward(extra ? item.ExtraReward : item.Reward, true, from?.WorldRect.Center ?? default);
        (extra ? _extraGetContainer : _getContainer)?.SetActive(false);
        (_badges ??= ModelManager.Get<BadgesModel>())?.Update(BadgeNotificationType.EventRewards);
    }

    public static readonly Color CELL_BACK = new(0.99f, 0.95f, 0.86f);
    public static readonly Color CROWN_BACK = new(0.45f, 0.26f, 0.55f);
    /// <summary>
    /// The alpha of 0.55 lets the reward stay visible under the shade.
    /// </summary>
    public static readonly Color LOCK_SHADE = new(0.20f, 0.16f, 0.22f, 0.55f);

    /// <summary>A step cell: the level on a crown at the left, then the free and the extra reward side by side.</summary>
    public static EventItemUI Build(SceneObject? parent, float width)
    {
        var node = UiBuilder.Node("EventItem", parent).Size(width, HEIGHT);
        var cell = node.Object.AddComponent<EventItemUI>();
        node.Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced);
        // Takes x from 20 to 190, which at a cell width of 1000 ends just where the free column
        // starts (0.19 of the width).
        var crown = node.AddChild("Crown").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(20f, 0f).Size(170f, 170f)
            .Image(CROWN_BACK, configure: i => i.RaycastTarget = false);
        crown.AddChild("Medal").Anchors(new(0.15f, 0.38f), new(0.85f, 0.95f)).Size(0f, 0f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(CurrencyTypes.Building1001_5);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        cell._crownId = crown.AddChild("Level").Anchors(new(0f, 0f), new(1f, 0.4f)).Size(0f, 0f)
            .Label("0", 56f, Color.White, Alignment.MiddleCenter, l => l.WordWrap = false).Object.GetComponent<Label>();
        // The bounds are fractions of the cell width, and Column takes 16 off the right side. At a
        // width of 1000 the free column spans 190 to 579 and the extra one 605 to 984.
        Column(node, cell, false, 0.19f, 0.595f);
        Column(node, cell, true, 0.605f, 1f);
        return cell;
    }

    // one reward: its picture and amount, a collect button over it once reached, a shade with a lock while above the level
    private static void Column(UiNode cellNode, EventItemUI cell, bool extra, float from, float to)
    {
        // The column itself carries the button, so the images placed inside it turn RaycastTarget
        // off to let taps through to it.
        var col = cellNode.AddChild(extra ? "Extra" : "Free").Anchors(new(from, 0f), new(to, 1f)).Offsets(new(0f, 16f), new(-16f, -16f))
            .Image(extra ? new Color(0.98f, 0.86f, 0.62f) : new Color(0.90f, 0.93f, 0.80f)).Button();
        var button = ScreenParts.Wrap(col, null);
        var image = col.AddChild("Image").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(12f, 0f).Size(170f, 170f).Image(Color.White, configure: i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).Object.GetComponent<Image>();
        var badge = col.AddChild("Badge").Anchor(0f, 1f).Pivot(0f, 1f).Position(4f, -4f).Size(60f, 60f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite("CardWorkers");
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).Object;
        // Starts 190 from the left to clear the picture, which ends at 12 + 170 = 182. Auto-sizing
        // may shrink long amounts down to 28.
        var value = col.AddChild("Value").Anchors(new(0f, 0.55f), new(1f, 1f)).Offsets(new(190f, 0f), new(-10f, -6f))
            .Label("0", 54f, ScreenParts.TITLE, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; l.MinFontSize = 28f; })
            .Object.GetComponent<Label>();
        var get = col.AddChild("Get").Anchors(new(0f, 0.06f), new(1f, 0.52f)).Offsets(new(190f, 0f), new(-10f, 0f))
            .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonPrimary), ImageType.Sliced, i => i.RaycastTarget = false);
        DialogTexts.Localized(ScreenParts.Text(get, "Text", new(0f, 0f), new(1f, 1f), 40f, Color.White, 10f, wrap: false), "collect");
        // Occupies the same rectangle as the collect overlay. That works because Show activates
        // one only for an unreceived reward and the other only for a received one.
        var mark = col.AddChild("Mark").Anchors(new(0f, 0.06f), new(1f, 0.52f)).Offsets(new(190f, 0f), new(-10f, 0f)).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetSprite(Tokens.MarkImage);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).Object;
        var shade = col.AddChild("Locked").Stretch().Image(LOCK_SHADE, configure: i => i.RaycastTarget = false);
        // A child of the shade, so hiding the shade hides the lock with it, even when the lock
        // itself is left active.
        var lockImage = shade.AddChild("Lock").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(110f, 110f)
            .Image(Color.White, ScreenParts.Ui(UiSprites.LockOverlay), configure: i => i.RaycastTarget = false).Object;
        // Both columns share this layout and differ only in the fields they fill. A new part has
        // to be assigned in both branches, or Show will skip it in one column.
        if (extra)
        {
            cell._extraRewardImage = image; cell._extraBadge = badge; cell._extraValue = value; cell._btnExtraGet = button;
            cell._extraGetContainer = get.Object; cell._extraMark = mark; cell._extraLockContainer = shade.Object; cell._extraLock = lockImage;
        }
        else
        {
            cell._itemImage = image; cell._badge = badge; cell._value = value; cell._btnGet = button;
            cell._getContainer = get.Object; cell._mark = mark; cell._lockContainer = shade.Object; cell._lock = lockImage;
        }
    }
}

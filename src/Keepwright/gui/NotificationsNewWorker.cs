/*
 * Queues revealed workers and shows each on a card with a boost row and, for battle workers,
 * attack and health rows. InitParams adds a worker, Open passes the one at the current index to
 * Fill, and Close moves the index on; Execute counts it back down and empties the queue at zero.
 * Build makes the rows that Fill writes to, and the same card object serves the queued workers in
 * turn.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>The card of a newly revealed worker; the worker had its boost when it was gained.</summary>
public class NotificationsNewWorker : NotificationsWidget
{
    public Image? _boostImage;
    public Label? _boostText;
    public Label? _attackText;
    public Label? _healthText;
    public Label? _boostValue;
    public Label? _attackValue;
    public Label? _healthValue;
    public WorkerModel? _worker;
    public readonly List<WorkerModel> _workers = new();
    public int _currentWorker;

    public NotificationsNewWorker InitParams(BaseButton? btnContinue, WorkerModel worker)
    {
        SetButton(btnContinue);
        _workers.Add(worker);
        return this;
    }

    public override void Open()
    {
        SetContinueText();
        if (_currentWorker >= 0 && _currentWorker < _workers.Count)
        {
            _worker = _workers[_currentWorker];
            Fill(_worker);
        }
        base.Open();
    }

    public override void Close()
    {
        _currentWorker++;
        base.Close();
    }

    /// <summary>Moves on to the next worker of the queue; after the last one the queue is emptied.</summary>
    public override void Execute()
        => AnnounceDismissed(_workers, ref _currentWorker, static _ => { });

    private void Fill(WorkerModel worker)
    {
        var type = worker.Type;
        SetTexts(Localization.Localized(type.ToString()), Localization.Localized($"desc_{type}"));
        SetPicture(GameResourcesTools.GetCharacterSprite(type));
        if (_boostImage != null) _boostImage.Sprite = GameResourcesTools.GetIconSprite(worker.BoostType);
        bool battle = worker.IsBattle;
        // The label's parent is the band made by Row, so background, text and value go together.
        // It is switched both ways because the card is reused: a battle worker that follows a
        // non-battle one needs the rows back.
        _attackText?.SceneObject.Parent?.SetActive(battle);
        _healthText?.SceneObject.Parent?.SetActive(battle);
        if (_boostText != null) _boostText.Text = Localization.Localized($"desc_{worker.BoostType}");
        // A boost of 1.5 reads x1.5 whatever the player's culture.
        if (_boostValue != null) _boostValue.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0}", worker.Boost);
        // The boost row is filled by now; the hidden rows keep their old texts until the next
        // battle worker overwrites them.
        if (!battle) return;
        if (_attackText != null) _attackText.Text = Localization.Localized(Tokens.increase_attack);
        if (_healthText != null) _healthText.Text = Localization.Localized(Tokens.increase_health);
        if (_attackValue != null) _attackValue.Text = TimeAndValuesDrawer.GetRoundedValueStr((float)worker.Attack);
        if (_healthValue != null) _healthValue.Text = TimeAndValuesDrawer.GetRoundedValueStr((float)worker.Health);
    }

    private static readonly Color ROW = new(0.90f, 0.82f, 0.66f);

    public static NotificationsNewWorker Build(UiNode parent) =>
        BuildCard<NotificationsNewWorker>(parent, "NewWorker", (node, card) =>
        {
            // the description moves up to leave room for the rows
            var description = (RectTransform)card.Description!.SceneObject.Transform;
            // BuildCard places the description at 0.22 to 0.40, where it would overlap the boost
            // row at 0.29 to 0.355. It assigns Description before calling this function, so the
            // field is set here.
            description.AnchorMin = new(0f, 0.37f);
            description.AnchorMax = new(1f, 0.46f);
            var boost = Row(node, "Boost", 0.29f, out card._boostText, out card._boostValue);
            card._boostImage = boost.AddChild("Icon").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(20f, 0f).Size(90f, 90f)
                .Image(Color.White, configure: i => i.PreserveAspect = true).Object.GetComponent<Image>();
            Row(node, "Attack", 0.215f, out card._attackText, out card._attackValue);
            Row(node, "Health", 0.14f, out card._healthText, out card._healthValue);
        });

    /// <summary>
    /// Makes a band 0.065 of the card's height with its lower edge at y. The callers step y by
    /// 0.075, which leaves a gap of 0.01 between rows.
    /// </summary>
    private static UiNode Row(UiNode card, string name, float y, out Label? text, out Label? value)
    {
        var row = card.AddChild(name).Anchors(new(0.08f, y), new(0.92f, y + 0.065f)).Offsets(default, default).Image(ROW);
        // Keeps 130 free on the left for the boost icon, which starts at 20 and is 90 wide, and
        // 220 on the right for the value, 200 wide and 20 from the edge. The other rows use the
        // same offsets, so their texts line up.
        text = row.AddChild("Text").Stretch().Offsets(new(130f, 0f), new(-220f, 0f))
            .Label(string.Empty, 40f, ScreenParts.TEXT, Alignment.MiddleLeft, l => l.AutoSize = true).Object.GetComponent<Label>();
        value = row.AddChild("Value").Anchors(new(1f, 0f), new(1f, 1f)).Pivot(1f, 0.5f).Size(200f, 0f).Position(-20f, 0f)
            .Label(string.Empty, 48f, ScreenParts.TITLE, Alignment.MiddleRight).Object.GetComponent<Label>();
        return row;
    }
}

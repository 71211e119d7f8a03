/*
 * Lets the player review a team and then start or abandon a battle. Open restores the layout that
 * an earlier fight slid away, clears the old cells and draws both line-ups and the worker cards.
 * DrawPlayerUnits can also run alone to refresh the team, and RemoveMarkOnUnitCard updates one
 * card without redrawing the rest. The _acted flag lets an opening end once, by Fight or by Close.
 * Fight closes the window when the team's slide completes; Close ends the battle model first.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The window a battle opens with: the enemy line-up at the top, the team's five slots below, and a card per
/// battle worker the player owns. Fight slides the line-ups away and starts the fight; Close abandons it.
/// </summary>
public class BattleTeamGUI : ScreenSpaceGUI, IBattleTeamWindow
{
    public const int SORTING_ORDER = 30;
    public const int SLOTS = BattleModel.MAX_SLOTS;
    public const float SLIDE_X = 1500f, SLIDE_SECONDS = 0.5f;
    public const int CARD_COLUMNS = 4;
    public const float CARD_GAP = 24f;

    public BaseButton? _btnClose;
    public BaseButton? _btnFight;
    public UnitCardGUI? _cardTemplate;
    public UnitElementGUI? _unitElementTemplate;
    public Transform? _enemiesContainer;
    public Transform? _playerContainer;
    public Transform? _back;
    public Label? _playerUnitsPower;
    public Label? _enemiesPower;
    public RectTransform? _enemiesRect;
    public RectTransform? _playerUnitsRect;
    public RectTransform? _unitCardsRect;
    public RectTransform? _cardsContent;
    public readonly List<UnitCardGUI> _unitCards = new();
    public readonly List<UnitElementGUI> _playerUnits = new();
    public readonly List<UnitElementGUI> _enemies = new();
    public BattleModel? _battleModel;
    public Vector2 _enemiesRectPos, _playerUnitsRectPos;

    /// <summary>
    /// Set once the fight has started or the battle was abandoned; both buttons then do nothing
    /// until the next Open.
    /// </summary>
    private bool _acted;
    private Tween? _enemiesSlide, _playerSlide;

    public BattleTeamGUI()
    {
        _metaHUDWindow = true;
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
    }

    /// <summary>The world x, y of the cards area, where the tutorial points at the first card.</summary>
    public Vector2 UnitsContainer => _unitCardsRect?.WorldPosition ?? Vector2.Zero;

    public IReadOnlyList<UnitCardGUI> Cards => _unitCards;
    public IReadOnlyList<UnitElementGUI> PlayerSlots => _playerUnits;
    public IReadOnlyList<UnitElementGUI> EnemySlots => _enemies;

    public override void Init()
    {
        _btnClose?.SetListener(OnPressClose);
        _btnFight?.SetListener(OnPressedFight);
        _btnFight?.UpdateLocalization();
        _cardTemplate?.SceneObject.SetActive(false);
        _unitElementTemplate?.SceneObject.SetActive(false);
        // Has to be read while the line-ups stand where Build put them: after a fight they are
        // 1500 to the side, and Open would restore that instead.
        if (_enemiesRect != null) _enemiesRectPos = _enemiesRect.AnchoredPosition;
        if (_playerUnitsRect != null) _playerUnitsRectPos = _playerUnitsRect.AnchoredPosition;
        base.Init();
    }

    /// <summary>
    /// Neither list may be null. Can be called on an open window, which is then refilled in place.
    /// </summary>
    public void Open(IReadOnlyList<UnitModel> players, IReadOnlyList<UnitModel> enemies)
    {
        if (IsNotInitialized) Init();
        _battleModel = ModelManager.Get<BattleModel>();
        _acted = false;
        // A slide still running would pull the rows away again, and the team's one would close the
        // window that has just been reopened.
        _enemiesSlide?.Kill();
        _playerSlide?.Kill();
        if (_enemiesRect != null) _enemiesRect.AnchoredPosition = _enemiesRectPos;
        if (_playerUnitsRect != null) _playerUnitsRect.AnchoredPosition = _playerUnitsRectPos;
        _back?.SceneObject.SetActive(true);
        _unitCardsRect?.SceneObject.SetActive(true);
        // DrawEnemies and DrawCards only add to their lists, so these must be emptied first;
        // DrawPlayerUnits clears its own.
        Free();
        DrawPlayerUnits(players);
        DrawEnemies(enemies);
        DrawCards(players);
        if (!IsOpened) Open();
    }

    /// <summary>
    /// Redraws from the battle model's current team; without a model the row is drawn with empty
    /// slots only.
    /// </summary>
    public void DrawPlayerUnits() => DrawPlayerUnits(_battleModel?.PlayerUnits ?? ModelManager.Get<BattleModel>()?.PlayerUnits ?? new List<UnitModel>());

    public void DrawPlayerUnits(IReadOnlyList<UnitModel> playerUnits)
    {
        ScreenParts.DestroyAll(_playerUnits);
        int power = 0;
        foreach (var unit in playerUnits)
        {
            power += unit.Dmg;
            var slot = CopySlot(_playerContainer, _playerUnits.Count);
            slot.Draw(unit, false);
            _playerUnits.Add(slot);
        }
        if (_playerUnitsPower != null) _playerUnitsPower.Text = UnitElementGUI.PowerText(power);
        int max = _battleModel?.MaxPlayerUnits ?? ModelManager.Get<BattleModel>()?.MaxPlayerUnits ?? 0;
        int filled = playerUnits.Count;
        // Pads the row to five. With 2 units and a maximum of 3, three slots follow: the first
        // gets false as it can still be filled, the other two get true as they lie beyond the
        // maximum.
        for (int i = 0; i < SLOTS - filled; i++)
        {
            var slot = CopySlot(_playerContainer, _playerUnits.Count);
            slot.DrawEmpty(i >= max - filled);
            _playerUnits.Add(slot);
        }
    }

    public void DrawEnemies(IReadOnlyList<UnitModel> enemies)
    {
        int power = 0;
        foreach (var enemy in enemies)
        {
            power += enemy.Dmg;
            var slot = CopySlot(_enemiesContainer, _enemies.Count);
            slot.Draw(enemy, false);
            _enemies.Add(slot);
        }
        if (_enemiesPower != null) _enemiesPower.Text = UnitElementGUI.PowerText(power);
        for (int i = enemies.Count; i < SLOTS; i++)
        {
            var slot = CopySlot(_enemiesContainer, _enemies.Count);
            slot.DrawEmpty(false);
            _enemies.Add(slot);
        }
    }

    /// <summary>
    /// Draws a card for each unlocked battle worker and marks those whose type is already in the
    /// team. Without a worker container it leaves the cards area untouched.
    /// </summary>
    public void DrawCards(IReadOnlyList<UnitModel> playerUnits)
    {
        var workers = ModelManager.Get<WorkerContainer>()?.All;
        if (workers == null) return;
        foreach (var worker in workers)
        {
            if (worker == null || !worker.IsUnlock || !worker.IsBattle) continue;
            bool inTeam = false;
            foreach (var u in playerUnits)
                if (u.Worker != null && u.Worker.Type == worker.Type) { inTeam = true; break; }
            var card = CopyCard(_unitCards.Count);
            card.Redraw(worker, inTeam);
            _unitCards.Add(card);
        }
        // eight cards show; more scroll
        if (_cardsContent != null)
        {
            // Integer division rounded up: 8 cards give 2 rows, 9 give 3 and 0 give 0.
            int rows = (_unitCards.Count + CARD_COLUMNS - 1) / CARD_COLUMNS;
            // One gap above each row and one below the last, matching the positions in CopyCard,
            // so the scroll range ends right under the last row.
            _cardsContent.SizeDelta = new Vector2(0f, rows * (UnitCardGUI.HEIGHT + CARD_GAP) + CARD_GAP);
        }
    }

    private UnitElementGUI CopySlot(Transform? parent, int index)
    {
        var slot = UnitElementGUI.Build(parent?.SceneObject);
        var rect = slot.RectTransform!;
        // Index 2 of five sits in the centre and the others one or two steps to either side.
        rect.AnchoredPosition = new Vector2((index - (SLOTS - 1) / 2f) * (UnitElementGUI.WIDTH + 14f), 0f);
        return slot;
    }

    private UnitCardGUI CopyCard(int index)
    {
        // under the template's own parent, as the template stands
        var card = UnitCardGUI.Build(_cardTemplate?.SceneObject.Parent);
        // Cards fill row by row: index 5 goes to row 1, column 1.
        int row = index / CARD_COLUMNS, col = index % CARD_COLUMNS;
        float width = CARD_COLUMNS * UnitCardGUI.WIDTH + (CARD_COLUMNS - 1) * CARD_GAP;
        card.RectTransform!.AnchorMin = card.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        // Works from the card's centre: half the row's width to the left, half a card back to the
        // right, then a full step per column. Rows go down, so y is negative.
        card.RectTransform.AnchoredPosition = new Vector2(-width / 2f + UnitCardGUI.WIDTH / 2f + col * (UnitCardGUI.WIDTH + CARD_GAP),
            -CARD_GAP - UnitCardGUI.HEIGHT / 2f - row * (UnitCardGUI.HEIGHT + CARD_GAP));
        card.SceneObject.SetActive(true);
        return card;
    }

    /// <summary>
    /// Needs at least one filled slot, then a battle that agrees to start. Until both hold, the
    /// window stays usable and the button can be pressed again.
    /// </summary>
    public void OnPressedFight()
    {
        if (_acted) return;
        var battle = _battleModel ?? ModelManager.Get<BattleModel>();
        if (!_playerUnits.Exists(s => s.IsAlive && !s.IsEmpty))
        {
            MessageContainer.ShowToast(Localization.Localized(nameof(Tokens.choose_your_units)));
            return;
        }
        // a refused start (no energy) keeps the window as it is
        if (battle == null || !battle.StartBattle()) return;
        // Set only after a successful start; any earlier, a refusal would leave both buttons dead.
        _acted = true;
        _back?.SceneObject.SetActive(false);
        _unitCardsRect?.SceneObject.SetActive(false);
        if (_enemiesRect != null)
            _enemiesSlide = _enemiesRect.TweenAnchoredPositionX(SLIDE_X, SLIDE_SECONDS).SetUpdate(TweenChannel.Manual, true);
        // Both slides last equally long, so closing at the end of this one cuts neither short.
        // Without the team's rect there is nothing to wait for.
        if (_playerUnitsRect != null)
            _playerSlide = _playerUnitsRect.TweenAnchoredPositionX(-SLIDE_X, SLIDE_SECONDS).SetUpdate(TweenChannel.Manual, true).OnComplete(Close);
        else Close();
    }

    public void OnPressClose()
    {
        // once the fight is on, the window only slides away
        if (_acted) return;
        _acted = true;
        (_battleModel ?? ModelManager.Get<BattleModel>())?.Close();
        Close();
    }

    /// <summary>
    /// Matches by worker type and stops at the first card found; a worker without a card changes
    /// nothing.
    /// </summary>
    public void RemoveMarkOnUnitCard(IWorkerInfo worker)
    {
        foreach (var card in _unitCards)
            if (card.Worker != null && card.Worker.Type == worker.Type)
            {
                card.UnlockCard();
                return;
            }
    }

    /// <summary>
    /// Leaves the player slots alone, since DrawPlayerUnits destroys them itself each time it
    /// draws.
    /// </summary>
    public override void Free()
    {
        ScreenParts.DestroyAll(_unitCards);
        ScreenParts.DestroyAll(_enemies);
        base.Free();
    }

    public static BattleTeamGUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<BattleTeamGUI>.Create(nameof(BattleTeamGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true)
            .Content((panel, w) =>
            {
                var back = panel.AddChild("Back").Stretch().Image(new Color(0.1f, 0.08f, 0.12f, 0.55f));
                ScreenParts.Framed(back.AddChild("Frame").Anchors(new(0.03f, 0.04f), new(0.97f, 0.97f)).Offsets(default, default));
                w._back = back.Object.Transform;

                // Each block is 380 high, so this one reaches down to -640 and the team's at -700
                // starts 60 below it.
                var enemies = Block(panel, "Enemies", -260f, out var enemiesContainer, out var enemiesPower, "<sprite name=Skull>");
                w._enemiesRect = enemies.Rect;
                w._enemiesContainer = enemiesContainer.Object.Transform;
                w._enemiesPower = enemiesPower;
                var team = Block(panel, "Team", -700f, out var teamContainer, out var teamPower, "<sprite name=Star>");
                w._playerUnitsRect = team.Rect;
                w._playerContainer = teamContainer.Object.Transform;
                w._playerUnitsPower = teamPower;

                var cards = panel.AddChild("Cards").Anchors(new(0.06f, 0.14f), new(0.94f, 0.6f)).Offsets(default, default)
                    .Image(new Color(0f, 0f, 0f, 0.12f));
                w._unitCardsRect = cards.Rect;
                // The mask clips the cards to this area while its own white image stays undrawn.
                var viewport = cards.AddChild("Viewport").Stretch(8f).Image(Color.White).Mask(showGraphic: false);
                // Anchored across the width with a top pivot, so DrawCards only has to set the
                // height and the content grows downwards.
                var content = viewport.AddChild("Content").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, 0f);
                w._cardsContent = content.Rect;
                var scroll = cards.Object.AddComponent<ScrollView>();
                scroll.Viewport = viewport.Rect;
                scroll.Content = content.Rect;
                scroll.Vertical = true;
                // CopyCard puts the cards under this template's parent, so it must stay inside the
                // scrolled content.
                w._cardTemplate = UnitCardGUI.Build(content.Object);
                w._unitElementTemplate = UnitElementGUI.Build(panel.Object);

                w._btnFight = ScreenParts.Button(panel, "Fight", new(0.3f, 0.05f), new(0.7f, 0.12f), UiSprites.ButtonPrimary, 64f);
                w._btnFight._localizationToken = nameof(Tokens.fight);
                var close = panel.AddChild("Close").Anchor(1f, 1f).Pivot(1f, 1f).Position(-60f, -60f).Size(130f, 130f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonClose)).Button();
                w._btnClose = ScreenParts.Wrap(close, null);
            });
        var window = builder.Build();
        window.SceneObject.SetActive(false);
        return window;
    }

    // a line-up: its title and power over a row of five slots
    private static UiNode Block(UiNode panel, string name, float y, out UiNode container, out Label power, string title)
    {
        var block = panel.AddChild(name).Anchor(0.5f, 1f).Pivot(0.5f, 1f).Position(0f, y).Size(1140f, 380f);
        block.AddChild("Title").Anchors(new(0f, 1f), new(0.6f, 1f)).Pivot(0f, 1f).Offsets(new(20f, -90f), new(0f, 0f))
            .Label(title, 80f, ScreenParts.TITLE, Alignment.MiddleLeft, l => { l.RichText = true; l.WordWrap = false; l.AutoSize = true; });
        power = block.AddChild("Power").Anchors(new(0.6f, 1f), new(1f, 1f)).Pivot(1f, 1f).Offsets(new(0f, -90f), new(-20f, 0f))
            .Label("", 54f, ScreenParts.TITLE, Alignment.MiddleRight, l => { l.RichText = true; l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>()!;
        // A zero-size point around which CopySlot spreads the slots; raised by half a slot plus
        // 10, so slots centred on it clear the block's lower edge.
        container = block.AddChild("Slots").Anchor(0.5f, 0f).Pivot(0.5f, 0f).Position(0f, UnitElementGUI.HEIGHT / 2f + 10f).Size(0f, 0f);
        return block;
    }
}

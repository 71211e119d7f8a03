/*
 * Shows the result of a finished fight and hands its rewards on. Open stores the battle, clears
 * the cells of the previous result and draws the new ones; a win also pops in a cell per reward
 * and plays the fireworks. OnPressedContinue is the way out: a win advances the battle's id and
 * passes the reward list to the chest screen, or grants it directly when there is none, and a loss
 * closes the battle. Free stops the pop-in tweens before destroying the cells they scale, and Open
 * relies on it to start from empty lists.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>How a fight ended: the title, the enemy line-up with the fallen crossed, and on a victory the rewards popping in.</summary>
public class BattleFinishGUI : ScreenSpaceGUI, IBattleResultWindow
{
    public const int SORTING_ORDER = 40;
    /// <summary>
    /// Each cell grows for 0.2 seconds and starts 0.5 seconds after the one before it, so the pops
    /// do not overlap.
    /// </summary>
    public const float POP_SECONDS = 0.2f, POP_STEP = 0.5f;

    public BaseButton? _btnContinue;
    public UnitElementGUI? _unitElementTemplate;
    public RestartRewardUI? _rewardTemplate;
    public Transform? _enemiesContainer;
    public SceneObject? _win, _defeat;
    public SceneObject? _winContainer, _defeatContainer;
    public readonly List<SceneObject> _fireworks = new();
    public readonly List<UnitElementGUI> _enemies = new();
    public readonly List<RestartRewardUI> _rewardsCards = new();
    /// <summary>
    /// Holds the same list object the caller passed, and Continue hands it on, so a change made to
    /// it in between reaches the payout.
    /// </summary>
    public List<Reward> _rewards = new();
    public readonly List<Tween> _tweenList = new();
    public bool _isWin;
    public BaseBattleModel? _battleModel;

    // one Continue per opening: a second press during the close would skip a location and pay twice
    private bool _continued;

    public BattleFinishGUI()
    {
        _metaHUDWindow = true;
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
    }

    public bool IsWin => _isWin;
    public IReadOnlyList<UnitElementGUI> EnemySlots => _enemies;
    public IReadOnlyList<RestartRewardUI> RewardCells => _rewardsCards;

    public override void Init()
    {
        // The guard keeps a repeated Init from doing this setup again. The template objects are
        // hidden, for the visible cells are built fresh for each result.
        if (IsNotInitialized)
        {
            _btnContinue?.SetListener(OnPressedContinue);
            _unitElementTemplate?.SceneObject.SetActive(false);
            _rewardTemplate?.SceneObject.SetActive(false);
        }
        base.Init();
    }

    /// <summary>
    /// May be called again while the window is open: the old cells go and the contents are redrawn
    /// without a second opening. A null reward list counts as empty, while enemies must not be
    /// null.
    /// </summary>
    public virtual void Open(BaseBattleModel model, bool isWin, IReadOnlyList<UnitModel> enemies, List<Reward> rewards)
    {
        if (IsNotInitialized) Init();
        _rewards = rewards ?? new List<Reward>();
        _battleModel = model;
        _isWin = isWin;
        _continued = false;
        SetTitle(_win, "battle_won");
        SetTitle(_defeat, "battle_lost");
        _win?.SetActive(isWin);
        _winContainer?.SetActive(isWin);
        _defeat?.SetActive(!isWin);
        _defeatContainer?.SetActive(!isWin);
        Free();
        for (int i = 0; i < enemies.Count; i++)
        {
            var slot = CopySlot(i, enemies.Count);
            slot.Draw(enemies[i], enemies[i].Hp <= 0);
            // the line-up is only shown here
            slot._btnUnit?.SetInteractable(false);
            _enemies.Add(slot);
        }
        if (isWin)
        {
            _btnContinue?.SetText(Localization.Localized(Tokens.get_richer));
            DrawRewards();
            foreach (var f in _fireworks)
            {
                f.SetActive(true);
                f.GetComponent<ParticleEffect>()?.Play();
            }
        }
        else
        {
            // A window reused after a win may still have its fireworks active.
            foreach (var f in _fireworks) f.SetActive(false);
            _btnContinue?.SetText(Localization.Localized(Tokens.continue_text));
        }
        if (!IsOpened) Open();
    }

    private void DrawRewards()
    {
        for (int i = 0; i < _rewards.Count; i++)
        {
            var r = _rewards[i];
            // The template only lends its parent here; the cell itself is built new.
            var cell = RestartRewardUI.Build(_rewardTemplate?.SceneObject.Parent);
            cell.SceneObject.SetActive(true);
            // Centres the row on the container: three cells get offsets of -1, 0 and 1 steps, two
            // get -0.5 and 0.5. Dividing by 2f keeps the halves.
            cell.RectTransform!.AnchoredPosition = new Vector2((i - (_rewards.Count - 1) / 2f) * (RestartRewardUI.SIZE + 30f), 0f);
            switch (r.Type)
            {
                case RewardTypes.Building: cell.Show(RestartRewardType.BuildingCard, r.Value, default, default, r.BuildingType); break;
                case RewardTypes.Worker: cell.Show(RestartRewardType.WorkerCard, r.Value, default, r.WorkerType, default); break;
                case RewardTypes.Currency: cell.Show(RestartRewardType.Currency, r.Value, r.CurrencyType, default, default); break;
                // another kind leaves its cell empty
            }
            // Starting at zero scale keeps a cell invisible until its delay has passed; the third
            // one waits 1 second.
            cell.SceneObject.Transform.LocalScale = Vector3.Zero;
            _tweenList.Add(cell.SceneObject.Transform.TweenScale(1f, POP_SECONDS).SetEase(Ease.InElastic).SetDelay(POP_STEP * i)
                .SetUpdate(TweenChannel.Manual, true));
            _rewardsCards.Add(cell);
        }
    }

    private static void SetTitle(SceneObject? title, string key)
    {
        var label = title?.GetComponent<Label>();
        if (label != null) label.Text = Localization.Localized(key);
    }

    /// <summary>
    /// Virtual, so a derived window can supply another chest, or none, which sends Continue down
    /// the direct grant.
    /// </summary>
    protected virtual ReceivingRewardsUI? FindChest() => GameGUI.Find<ReceivingRewardsUI>();

    private UnitElementGUI CopySlot(int index, int count)
    {
        var slot = UnitElementGUI.Build(_enemiesContainer?.SceneObject);
        slot.RectTransform!.AnchoredPosition = new Vector2((index - (count - 1) / 2f) * (UnitElementGUI.WIDTH + 14f), 0f);
        slot.SceneObject.SetActive(true);
        return slot;
    }

    public virtual void OnPressedContinue()
    {
        if (!IsOpened || _continued) return;
        _continued = true;
        var owner = _battleModel;
        if (_isWin)
        {
            foreach (var f in _fireworks) f.SetActive(false);
            owner?.IncreaseId();
            var chest = FindChest();
            // With a chest screen the battle is left open here; the other two ways close it
            // through BattleModel.
            if (chest != null) chest.Open(_rewards, ChestType.FightChest, null);
            else
            {
                // without a chest screen the player would stay on the field for good
                Log.Warning("BattleFinishGUI: there is no reward chest screen; the rewards are granted at once");
                ModelManager.Get<GameModel>()?.ReceiveRewards(_rewards, false, Vector2.Zero);
                ModelManager.Get<BattleModel>()?.Close();
            }
        }
        else ModelManager.Get<BattleModel>()?.Close();
        // The id falls back to 0 without a battle, and the last value is 1 for a win and 0 for a
        // loss.
        AppEventsProvider.TriggerEvent(MetaEvents.BattleLocation, owner?.GetId() ?? 0, _isWin ? 1 : 0);
        foreach (var t in _tweenList) t.Kill();
        _tweenList.Clear();
        Close();
    }

    public override void Free()
    {
        // a pop-in left running would keep the destroyed cells alive on the tween channel
        foreach (var t in _tweenList) t.Kill();
        _tweenList.Clear();
        ScreenParts.DestroyAll(_enemies);
        ScreenParts.DestroyAll(_rewardsCards);
        base.Free();
    }

    public static BattleFinishGUI Build(SceneObject? parent) => Build<BattleFinishGUI>(parent);

    /// <summary>
    /// Lets a derived window reuse the same layout; T needs a parameterless constructor, and the
    /// object keeps the name of the base window.
    /// </summary>
    public static T Build<T>(SceneObject? parent) where T : BattleFinishGUI, new()
    {
        var builder = WindowBuilder<T>.Create(nameof(BattleFinishGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true)
            .Content((panel, w) =>
            {
                panel.AddChild("Back").Stretch().Image(new Color(0.1f, 0.08f, 0.12f, 0.6f));
                var frame = ScreenParts.Framed(panel.AddChild("Frame").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(1180f, 1100f));
                w._win = Title(frame, "Win", "", new Color(0.19f, 0.67f, 0.33f, 1f));
                w._defeat = Title(frame, "Defeat", "", new Color(0.88f, 0.18f, 0.18f, 1f));
                var enemies = frame.AddChild("Enemies").Anchor(0.5f, 1f).Pivot(0.5f, 0.5f).Position(0f, -360f).Size(0f, 0f);
                w._enemiesContainer = enemies.Object.Transform;
                w._unitElementTemplate = UnitElementGUI.Build(enemies.Object);
                // Takes the same place as DefeatBlock below, which works because Open activates
                // just one of them.
                var winBlock = frame.AddChild("WinBlock").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Position(0f, -140f).Size(1100f, 260f);
                w._winContainer = winBlock.Object;
                var cells = winBlock.AddChild("Rewards").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(0f, 0f);
                w._rewardTemplate = RestartRewardUI.Build(cells.Object);
                var defeatBlock = frame.AddChild("DefeatBlock").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Position(0f, -140f).Size(1100f, 260f);
                w._defeatContainer = defeatBlock.Object;
                w._btnContinue = ScreenParts.Button(frame, "Continue", new(0.25f, 0.05f), new(0.75f, 0.16f), UiSprites.ButtonPrimary, 64f);
                for (int i = 0; i < 3; i++) w._fireworks.Add(Firework(panel, i));
            });
        var window = builder.Build();
        window.SceneObject.SetActive(false);
        return window;
    }

    private static SceneObject Title(UiNode frame, string name, string text, Color color) =>
        frame.AddChild(name).Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(40f, -200f), new(-40f, -40f))
            .Label(text, 110f, color, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; }).Object;

    // a burst of sparks over each upper corner and the middle
    private static SceneObject Firework(UiNode panel, int index)
    {
        // Indexes 0, 1 and 2 land at 0.2, 0.5 and 0.8 of the width. The colour table has three
        // entries, so a fourth burst needs a fourth colour.
        var node = panel.AddChild("Firework" + index).Anchor(0.2f + 0.3f * index, 0.8f).Size(0f, 0f);
        var colors = new[] { new Color(1f, 0.85f, 0.3f, 1f), new Color(0.4f, 0.8f, 1f, 1f), new Color(1f, 0.45f, 0.6f, 1f) };
        // The bursts start 0.1 seconds apart and differ in seed, so they do not look alike. The
        // limit of 48 leaves room for the 40 sparks of a burst.
        node.Object.AddComponent<ParticleEffect>().Settings = new ParticleSettings
        {
            Duration = 1.2f, Bursts = new[] { new ParticleBurst(0.1f * index, 40) }, LifetimeMin = 0.6f, LifetimeMax = 1.1f,
            SpeedMin = 200f, SpeedMax = 420f, Gravity = new Vector2(0f, -300f), StartSize = 26f, EndSize = 6f, MaxParticles = 48,
            StartColor = colors[index], EndColor = colors[index] with { A = 0f }, Space = ParticleSpace.Local, Seed = 5 + index,
        };
        return node.Object;
    }
}

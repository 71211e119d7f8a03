using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// The quest panel of the town, part of the HUD: up to three cards of the act's running tasks, the act's
/// progress bar (its hidden task) that turns into the boss-fight button, and the episode label. It keeps no
/// game state; the quest model tells it when to change.
/// </summary>
public class QuestsGUI : ScreenSpaceGUI, IQuestPanel
{
    public const float CARD_HEIGHT = 150f;
    public const float CARD_SPACING = 12f;

    // authored
    public BaseButton? _btnRestart;
    public Label? _episodeText;
    public Label? _progressText;
    public Slider? _episodeSlider;
    public SceneObject? _questProgressContainer;
    public SceneObject? _questBossFightContainer;
    public SceneObject? _activeQuestCheckBox;
    public SceneObject? _completedQuestCheckBox;

    // run time
    public QuestCardGUI? _questCardTemplate;
    public readonly List<QuestCardGUI> _cards = new();
    public readonly List<SceneObject> _questCheckBoxes = new();
    public int _cardCountMax = 3;
    public int _cardCount;
    public BaseQuestHandler? _currentRestartQuest;
    public GameModel? _gameModel;
    public GameData? _gameData;
    public QuestModel? _questModel;

    // what the episode line and the progress text show, so a redraw that changes nothing builds no text
    private int _drawnAct = -1;
    private float _drawnCount = float.NaN, _drawnNeed = float.NaN;

    public QuestsGUI()
    {
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _metaHUDWindow = false;
        _cameraLock = false;
    }

    /// <summary>The cards shown, in creation order; the tutorial points at the first.</summary>
    public List<QuestCardGUI> QuestCards => _cards;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnRestart?.SetListener(StartBossFight);
            _questCardTemplate = SceneObject.GetComponentInChildren<QuestCardGUI>(includeInactive: true);
            _questCardTemplate?.SceneObject.SetActive(false);
            _activeQuestCheckBox?.SetActive(false);
            _completedQuestCheckBox?.SetActive(false);
        }
        base.Init();
    }

    void IQuestPanel.Open() => Open();

    public override BaseGUI Open()
    {
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        _questModel = ModelManager.Get<QuestModel>();
        FillQuestList();
        FillQuestProgress();
        return base.Open();
    }

    public override void Free()
    {
        if (_questCheckBoxes.Count > 0)
        {
            foreach (var box in _questCheckBoxes) box.Destroy();
            _questCheckBoxes.Clear();
        }
        base.Free();
    }

    /// <summary>Adds cards for the running tasks that have none, at most three; a task that has one is redrawn.</summary>
    public virtual void FillQuestList()
    {
        if (_questModel == null) return;
        if (_cardCount >= _cardCountMax) return;
        foreach (var quest in _questModel.ActiveQuests)
        {
            if (quest.Type != QuestType.Task || quest.State == QuestState.Finished || quest.ActionType == QuestAction.DefeatBoss) continue;
            var card = _cards.Find(c => c.Quest?.ID == quest.ID);
            if (card != null)
            {
                card.Redraw();
                continue;
            }
            if (_questCardTemplate == null) return;
            var copy = _questCardTemplate.Copy(_questCardTemplate.Transform.Parent, "QuestCard" + quest.ID, true);
            if (copy == null) return;
            copy.Init(quest);
            _cards.Add(copy);
            _cardCount++;
            if (_cardCount >= _cardCountMax) return;
        }
    }

    /// <summary>The episode line and the act's progress: its hidden task's count, or the boss group once it is reached.</summary>
    public virtual void FillQuestProgress()
    {
        Free();
        DrawEpisode();
        if (_questModel == null || _gameData == null) return;
        BaseQuestHandler? hidden = null;
        int act = _gameData.CurrentAct;
        foreach (var quest in _questModel.ActiveQuests)
            if (quest.Type == QuestType.HiddenTask && quest.Act == act)
            {
                hidden = quest;
                break;
            }
        if (hidden == null) return;
        float count = hidden.CurrentCount, need = hidden.NeedCount;
        if (count < need)
        {
            _questProgressContainer?.SetActive(true);
            _questBossFightContainer?.SetActive(false);
            if (count == _drawnCount && need == _drawnNeed) return;
            _drawnCount = count;
            _drawnNeed = need;
            if (_episodeSlider != null) _episodeSlider.Value = need > 0f ? count / need : 0f;
            if (_progressText != null) _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", count, need);
            return;
        }
        _questProgressContainer?.SetActive(false);
        _questBossFightContainer?.SetActive(true);
    }

    /// <summary>After every routed event: the progress, then every card.</summary>
    public virtual void UpdateQuests()
    {
        FillQuestProgress();
        for (int i = 0; i < _cards.Count; i++) _cards[i].Redraw();
    }

    /// <summary>Removes the card of that very handler once it is finished; the next fill takes its place.</summary>
    public virtual void DeleteFinishedQuestCard(BaseQuestHandler quest)
    {
        int i = _cards.FindIndex(c => c.Quest == quest);
        if (i < 0 || quest.State != QuestState.Finished) return;
        _cards[i].SceneObject.Destroy();
        _cards.RemoveAt(i);
        _cardCount--;
    }

    /// <summary>Destroys every card (the act changed).</summary>
    public virtual void ClearQuestCards()
    {
        foreach (var card in _cards)
            if (card != null && card.IsAlive) card.SceneObject.Destroy();
        _cards.Clear();
        _cardCount = 0;
    }

    /// <summary>"Episode N"; the first call only caches the player record.</summary>
    public virtual void RedrawEpisode() => DrawEpisode();

    private void DrawEpisode()
    {
        if (_gameData == null)
        {
            _gameData = ModelManager.Get<GameData>();
            return;
        }
        int act = _gameData.CurrentAct;
        if (act == _drawnAct || _episodeText == null) return;
        _drawnAct = act;
        _episodeText.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Localized(Tokens.episode), act);
    }

    /// <summary>The boss-fight button: the act's boss quest (or none) to the trip dialog.</summary>
    public virtual void StartBossFight()
    {
        _currentRestartQuest = null;
        int act = _gameData?.CurrentAct ?? ModelManager.Get<GameData>()?.CurrentAct ?? 0;
        var quests = _questModel ?? ModelManager.Get<QuestModel>();
        if (quests != null)
            foreach (var quest in quests.ActiveQuests)
                if (quest.ActionType == QuestAction.DefeatBoss && quest.Act == act)
                {
                    _currentRestartQuest = quest;
                    break;
                }
        GameGUI.Get<DialogWindowGUI>()?.OpenStartBossDialogWindow(_currentRestartQuest!);
        AppEventsProvider.TriggerEvent(MetaEvents.OnPressedAdventure);
    }

    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        // a new language: every card and the episode line again
        _drawnAct = -1;
        if (_gameData != null) DrawEpisode();
        foreach (var card in _cards)
            if (card != null && card.IsAlive) card.Relocalize();
    }

    /// <summary>The panel inside the HUD's quest area: the act's band at the top, the cards below it.</summary>
    public static QuestsGUI Build(SceneObject area)
    {
        var root = UiBuilder.Node(nameof(QuestsGUI), area).Stretch().CanvasGroup();
        var panel = root.Object.AddComponent<QuestsGUI>();

        var band = root.AddChild("Act").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(0f, -170f), new(0f, 0f))
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelTooltip), ImageType.Sliced, i => i.RaycastTarget = false);
        panel._episodeText = band.AddChild("Episode").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0f, 1f).Offsets(new(12f, -62f), new(0f, 0f))
            .Label(string.Empty, 46f, Color.White, Alignment.MiddleLeft, l => l.WordWrap = false)
            .Object.GetComponent<Label>();

        var progress = band.AddChild("Progress").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0f, 0f).Offsets(new(12f, 10f), new(-12f, 96f));
        panel._questProgressContainer = progress.Object;
        var track = progress.AddChild("Bar").Stretch().Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced);
        panel._episodeSlider = track.AddChild("Slider").Stretch(8f)
            .Slider(0f, Color.White, null, SliderDirection.LeftToRight, ScreenParts.Ui(UiSprites.BarFill)).Object.GetComponent<Slider>();
        panel._progressText = track.AddChild("Text").Stretch()
            .Label(string.Empty, 44f, Color.White, Alignment.MiddleCenter, l => l.WordWrap = false)
            .Object.GetComponent<Label>();

        var boss = band.AddChild("BossFight").Anchors(new(0f, 0f), new(0f, 0f)).Pivot(0f, 0f).Position(12f, 6f).Size(420f, 100f);
        panel._questBossFightContainer = boss.Object;
        panel._btnRestart = ScreenParts.Button(boss, "Boss", new(0f, 0f), new(1f, 1f), UiSprites.ButtonDanger, 50f);
        DialogTexts.Localized(panel._btnRestart, nameof(Tokens.to_battle));
        panel._btnRestart.SceneObject.AddComponent<TutorialElement>()._type = TutorialElementType.AdventureButton;
        boss.Object.SetActive(false);

        // hidden markers the panel keeps hidden
        panel._activeQuestCheckBox = band.AddChild("ActiveCheck").Size(0f, 0f).Active(false).Object;
        panel._completedQuestCheckBox = band.AddChild("CompletedCheck").Size(0f, 0f).Active(false).Object;

        var cards = root.AddChild("Cards").Anchors(new(0f, 0f), new(1f, 1f)).Offsets(new(0f, 0f), new(0f, -180f))
            .VerticalLayout(CARD_SPACING, controlWidth: true, controlHeight: false, childAlignment: Alignment.TopLeft);
        var template = Templates.Find<QuestCardGUI>() ?? Templates.Register(nameof(QuestCardGUI), QuestCardGUI.Build);
        template.Instantiate(cards.Object, "QuestCardTemplate", false);
        return panel;
    }
}

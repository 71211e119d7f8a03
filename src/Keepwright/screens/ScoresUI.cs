using System.Globalization;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// A leaderboard: the player's own row above a list of the top scores, the player's entry highlighted in it and
/// blank rows below a short list. It loads each time it opens; a failed load shows a board of zeros.
/// </summary>
public class ScoresUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 42;
    public const int _topScoresCount = 20;
    public const string TITLE = "leader_board_title";

    public BaseButton? _btnClose;
    public ScoreItemUI? _userScore;
    public ScoreItemUI? _userScoreListTemplate;
    public ScoreItemUI? _scoreItemTemplate;
    public RectTransform? _container;
    public readonly List<ScoreItemUI> _scoreItems = new();
    public ScoresType _type = ScoresType.PlayerRating;
    public ScoreRecord? _playerScores;
    public GameServicesModel? _gameServices;
    /// <summary>Says the board could not be had: with the zero board and in the empty window.</summary>
    public Label? _unavailableText;

    public ScoresUI() => _cameraLock = true;

    public ScoresType ScoresType => _type;
    public IReadOnlyList<ScoreItemUI> Rows => _scoreItems;
    /// <summary>The list's copy of the player's row, or null.</summary>
    public ScoreItemUI? HighlightedRow => _scoreItems.FirstOrDefault(r => r.Highlighted);

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnClose?.SetListener(Close);
            _userScoreListTemplate?.SceneObject.SetActive(false);
            _scoreItemTemplate?.SceneObject.SetActive(false);
        }
        base.Init();
    }

    /// <summary>Shows the board and clears its badge.</summary>
    public virtual BaseGUI Open(ScoresType scoresType)
    {
        _gameServices = ModelManager.Get<GameServicesModel>();
        _type = scoresType;
        if (scoresType == ScoresType.EventRating) ModelManager.Get<EventContainer>()?.SetBadgeScoresFlag(false);
        else if (scoresType == ScoresType.PlayerRating) ModelManager.Get<GameModel>()?.SetBadgeScoresFlag(false);
        return Open();
    }

    // opened first, then loaded: the local board answers at once, and an answer to a closed window is dropped
    public override BaseGUI Open()
    {
        Clear();
        var opened = base.Open();
        if (IsOpened) Load();
        return opened;
    }

    // the rows' own texts ("you", "n/a") in the new language: the board is loaded again
    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (IsOpened) Load();
    }

    private void Load()
    {
        var services = _gameServices ??= ModelManager.Get<GameServicesModel>();
        if (services == null)
        {
            OnScoresLoaded(new LoadedScores { Error = GameServicesError.GameServicesAreNotInitialized });
            return;
        }
        services.LoadUserAndTopScores(_type, OnScoresLoaded);
    }

    public void Clear()
    {
        ScreenParts.DestroyAll(_scoreItems);
        _userScore?.SceneObject.SetActive(false);
        _unavailableText?.SceneObject.SetActive(false);
    }

    public void OnScoresLoaded(LoadedScores result)
    {
        if (!IsOpened) return;
        Clear();
        if (result.Error == GameServicesError.GameServicesAreNotInitialized)
        {
            ShowUnavailable();
            return;
        }
        var user = result.User;
        var top = result.Top;
        if (result.Error != GameServicesError.None || user == null || top == null)
        {
            user = Placeholder(0);
            top = Enumerable.Range(1, _topScoresCount).Select(Placeholder).ToArray();
            ShowUnavailable();
        }
        _playerScores = user;
        if (_userScore != null)
        {
            _userScore.SceneObject.SetActive(true);
            _userScore.Draw(user, true, null);
        }
        foreach (var record in top)
        {
            if (record != null && record.Rank == user.Rank && _userScoreListTemplate != null)
            {
                var highlighted = Copy(_userScoreListTemplate);
                highlighted.Draw(user, true, _container);
                _scoreItems.Add(highlighted);
            }
            else if (_scoreItemTemplate != null)
            {
                var row = Copy(_scoreItemTemplate);
                row.Draw(record, false, null);
                _scoreItems.Add(row);
            }
        }
        int rows = _scoreItems.Count;
        if (_topScoresCount - rows >= 2 && _scoreItemTemplate != null)
            for (int i = rows; i < _topScoresCount - 1; i++)
            {
                var blank = Copy(_scoreItemTemplate);
                blank.Draw(null, false, null);
                _scoreItems.Add(blank);
            }
    }

    private void ShowUnavailable()
    {
        if (_unavailableText == null) return;
        _unavailableText.Text = Localization.Localized("scores_unavailable");
        _unavailableText.SceneObject.SetActive(true);
    }

    private ScoreRecord Placeholder(int rank) => new(rank, string.Empty, 0, "0", Clock.Now, _type.ToString());

    private static ScoreItemUI Copy(ScoreItemUI template)
    {
        var copy = ScoreItemUI.Build(template.SceneObject.Parent, template.Highlighted);
        copy.SceneObject.SetActive(true);
        return copy;
    }

    public override void Free()
    {
        Clear();
        base.Free();
    }

    public static ScoresUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<ScoresUI>.Create(nameof(ScoresUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true)
            .Backdrop()
            .PlacePanel(p => p.Anchors(new(0.04f, 0.08f), new(0.96f, 0.92f)).Offsets(default, default))
            .Scale()
            .CloseButton(c => c.Position(30f, 30f))
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                DialogTexts.Localized(ScreenParts.Text(panel, "Title", new(0f, 0.93f), new(1f, 0.985f), 80f, ScreenParts.TITLE, 180f, wrap: false), TITLE);
                var player = panel.AddChild("Player").Anchors(new(0f, 0.86f), new(1f, 0.92f)).Offsets(new(50f, 0f), new(-50f, 0f));
                w._userScore = ScoreItemUI.Build(player.Object, true);
                var rt = w._userScore.RectTransform!;
                rt.AnchorMin = new(0f, 0f);
                rt.AnchorMax = new(1f, 1f);
                rt.OffsetMin = rt.OffsetMax = default;
                panel.AddChild("Divider").Anchors(new(0.08f, 0.845f), new(0.92f, 0.85f)).Offsets(new(0f, -8f), new(0f, 8f))
                    .Image(Color.White, ScreenParts.Ui(UiSprites.Divider), configure: i => i.RaycastTarget = false);
                var scroll = panel.AddChild("Scroll").Anchors(new(0f, 0f), new(1f, 0.835f)).Offsets(new(50f, 50f), new(-50f, 0f))
                    .ScrollView(spacing: 10f, padding: new Padding(0f, 0f, 6f, 20f)).Object.GetComponent<ScrollView>()!;
                w._container = scroll.Content;
                w._userScoreListTemplate = ScoreItemUI.Build(scroll.Content!.SceneObject, true);
                w._scoreItemTemplate = ScoreItemUI.Build(scroll.Content.SceneObject, false);
                w._unavailableText = ScreenParts.Text(panel, "Unavailable", new(0f, 0.02f), new(1f, 0.08f), 48f, ArtPalette.Danger.Base, 80f, wrap: false);
                w._unavailableText.SceneObject.SetActive(false);
            });
        var window = builder.Build();
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}

/// <summary>One leaderboard row: rank, name and score; a blank row reads "n/a" in all three.</summary>
public class ScoreItemUI : BaseGUIBehaviour
{
    public const float HEIGHT = 110f;
    public static readonly Color HIGHLIGHT = ArtPalette.Gold.Light;
    public static readonly Color PLAIN = ArtPalette.Paper.Base;

    public int Rank { get; private set; }
    public Label? _rank, _user, _score;
    /// <summary>Drawn as the player's own row.</summary>
    public bool Highlighted;

    public ScoreItemUI Draw(ScoreRecord? score, bool player, Transform? parent)
    {
        if (score == null)
        {
            var na = Localization.Localized(Tokens.n_a);
            SetTexts(na, na, na);
            return this;
        }
        Rank = score.Rank;
        SetTexts(score.Rank.ToString(CultureInfo.InvariantCulture), player ? Localization.Localized("you") : score.UserId,
            TimeAndValuesDrawer.GetRoundedValueStr((float)score.Value));
        if (parent != null && SceneObject.Parent != parent.SceneObject) SceneObject.SetParent(parent.SceneObject, true);
        return this;
    }

    private void SetTexts(string rank, string user, string score)
    {
        if (_rank != null) _rank.Text = rank;
        if (_user != null) _user.Text = user;
        if (_score != null) _score.Text = score;
    }

    public static ScoreItemUI Build(SceneObject? parent, bool highlighted)
    {
        var root = UiBuilder.Node(highlighted ? "PlayerRow" : "ScoreRow", parent).Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f)
            .Size(0f, HEIGHT).LayoutElement(preferredHeight: HEIGHT)
            .Image(highlighted ? HIGHLIGHT : PLAIN, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
        var row = root.Object.AddComponent<ScoreItemUI>();
        row.Highlighted = highlighted;
        var ink = highlighted ? ArtPalette.WoodDark.Dark : ScreenParts.TEXT;
        row._rank = Column(root, "Rank", 0f, 0.16f, Alignment.MiddleCenter, ink);
        row._user = Column(root, "User", 0.18f, 0.68f, Alignment.MiddleLeft, ink);
        row._score = Column(root, "Score", 0.68f, 0.97f, Alignment.MiddleRight, ink);
        return row;
    }

    private static Label Column(UiNode row, string name, float from, float to, Alignment align, Color ink) =>
        row.AddChild(name).Anchors(new(from, 0f), new(to, 1f)).Offsets(new(8f, 0f), new(-8f, 0f))
            .Label(string.Empty, 46f, ink, align, l => { l.WordWrap = false; l.AutoSize = true; }).Object.GetComponent<Label>()!;
}

#if DEV_BUILD
/// <summary>A developer window for the test board: send a whole number as a score and load the board back.</summary>
public class ScoresTestUI : ScreenSpaceGUI
{
    public InputField? _inputField;
    public Label? _message;
    public BaseButton? _sendScore, _loadScores, _closeBtn;
    public ScoreItemUI? _userScore;
    public ScoreItemUI? _scoreItemTemplate;
    public readonly List<ScoreItemUI> _scoreItems = new();
    public GameServicesModel? _gameServices;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _sendScore?.SetListener(Send);
            _loadScores?.SetListener(Load);
            _closeBtn?.SetListener(Close);
            _scoreItemTemplate?.SceneObject.SetActive(false);
        }
        base.Init();
    }

    public override BaseGUI Open()
    {
        _gameServices = ModelManager.Get<GameServicesModel>();
        Load();
        return base.Open();
    }

    private void Clear()
    {
        ScreenParts.DestroyAll(_scoreItems);
        if (_message != null) _message.Text = string.Empty;
        _userScore?.SceneObject.SetActive(false);
    }

    private void Load()
    {
        Clear();
        if (_message != null) _message.Text = "Loading scores...";
        _gameServices?.LoadUserAndTopScores(ScoresType.Test, OnLoaded);
    }

    private void Send()
    {
        if (!int.TryParse(_inputField?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) return;
        Clear();
        if (_message != null) _message.Text = "Sending score...";
        _gameServices?.SubmitScore(score, ScoresType.Test, Load, e =>
        {
            if (_message != null) _message.Text = e.ToString();
        });
    }

    private void OnLoaded(LoadedScores result)
    {
        if (!IsOpened) return;
        Clear();
        if (result.Error != GameServicesError.None)
        {
            if (_message != null) _message.Text = result.Error.ToString();
            return;
        }
        if (_userScore != null)
        {
            _userScore.SceneObject.SetActive(true);
            _userScore.Draw(result.User, false, null);
        }
        if (_scoreItemTemplate == null || result.Top == null) return;
        foreach (var record in result.Top)
        {
            var row = ScoreItemUI.Build(_scoreItemTemplate.SceneObject.Parent, false);
            row.SceneObject.SetActive(true);
            row.Draw(record, false, null);
            _scoreItems.Add(row);
        }
    }

    public static ScoresTestUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<ScoresTestUI>.Create(nameof(ScoresTestUI), ScoresUI.SORTING_ORDER, parent)
            .Backdrop()
            .PlacePanel(p => p.Anchors(new(0.04f, 0.1f), new(0.96f, 0.9f)).Offsets(default, default))
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                w._inputField = panel.AddChild("Input").Anchors(new(0.06f, 0.9f), new(0.6f, 0.96f)).Offsets(default, default)
                    .Image(Color.White).InputField("score", 48f, configure: f => f.ContentType = ContentType.Integer)
                    .Object.GetComponent<InputField>();
                w._sendScore = ScreenParts.Button(panel, "Send", new(0.62f, 0.9f), new(0.78f, 0.96f), UiSprites.ButtonPrimary, 40f);
                w._loadScores = ScreenParts.Button(panel, "Load", new(0.8f, 0.9f), new(0.94f, 0.96f), UiSprites.ButtonSecondary, 40f);
                w._message = ScreenParts.Text(panel, "Message", new(0f, 0.84f), new(1f, 0.89f), 40f);
                var user = panel.AddChild("User").Anchors(new(0.04f, 0.77f), new(0.96f, 0.83f)).Offsets(default, default);
                w._userScore = ScoreItemUI.Build(user.Object, false);
                var scroll = panel.AddChild("Scroll").Anchors(new(0f, 0f), new(1f, 0.76f)).Offsets(new(40f, 40f), new(-40f, 0f))
                    .ScrollView(spacing: 8f).Object.GetComponent<ScrollView>()!;
                w._scoreItemTemplate = ScoreItemUI.Build(scroll.Content!.SceneObject, false);
                w._closeBtn = ScreenParts.Button(panel, "Close", new(0.3f, 0.01f), new(0.7f, 0.04f), UiSprites.ButtonDanger, 40f);
            });
        var window = builder.Build();
        window.SceneObject.SetActive(false);
        return window;
    }
}
#endif

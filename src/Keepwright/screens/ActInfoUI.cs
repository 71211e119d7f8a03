/*
 * Shows the card between acts by switching two faces that share one panel. Build creates both
 * faces, stores their labels and containers in the instance's fields and returns the window
 * inactive. Open fills the texts of both faces from the current act and the balance, picks the
 * starting face and sets the countdown. UpdateMe runs it down, swaps the faces from act 2 on and
 * reveals the close button. Close raises ActInfoClosed, which can finish a tutorial step waiting
 * for that event.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// The act card: the act just completed, then after a moment the next episode's name and story, and only then
/// a way to close it. In the first act, before the tutorial ends, it is the new episode's card at once.
/// </summary>
public class ActInfoUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 56;
    public const float SHOW_TIME = 1.5f;

    /// <summary>
    /// These references are filled by the content callback in Build; their uses check for null, so
    /// a card without some part still opens.
    /// </summary>
    public Label? _actName;
    public Label? _actDescription;
    public Label? _longDescription;
    public Label? _actFinished;
    public SceneObject? _finishedContainer;
    public SceneObject? _newEpisodeContainer;
    public BaseButton? _btnClose;
    /// <summary>
    /// Time left before the close button appears; it keeps falling below zero while the card stays
    /// open.
    /// </summary>
    public float _timer;
    public GameModel? _gameModel;
    public GameData? _gameData;

    /// <summary>The finished face is the one shown.</summary>
    public bool FinishedShown => _finishedContainer?.ActiveSelf == true;
    public bool NewEpisodeShown => _newEpisodeContainer?.ActiveSelf == true;
    public bool CloseShown => _btnClose?.SceneObject.ActiveSelf == true;

    public override void Init()
    {
        // Checked before base.Init, so a repeated Init does not wire the listener again.
        if (IsNotInitialized) _btnClose?.SetListener(Close);
        base.Init();
    }

    public override BaseGUI Open()
    {
        // A reused window may still show the button from its last opening, so it is hidden until
        // the countdown ends again.
        _btnClose?.SceneObject.SetActive(false);
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        int act = _gameData?.CurrentAct ?? 1;
        bool tutorialFinished = _gameData?.HasFlag(MetaFlag.TutorialFinished) == true;
        // With the tutorial finished and CurrentAct 3, the name and story come from act 4; before
        // that flag is set they come from the current act itself.
        int shown = tutorialFinished ? act + 1 : act;
        // Global is read only once a balance is loaded; otherwise row stays null and the three
        // labels below become empty.
        var global = GameBalance.Current != null ? GameBalance.Global : null;
        var row = global?.GetActData(shown);
        if (row == null)
        {
            // past the last act: the current act's texts rather than keys of an act that does not exist
            Log.Warning($"ActInfoUI: act {shown} has no row; showing act {act}");
            row = global?.GetActData(act);
        }
        if (_actName != null) _actName.Text = row != null ? Localization.Localized(row.Name) : string.Empty;
        if (_actDescription != null) _actDescription.Text = row != null ? Localization.Localized(row.Description) : string.Empty;
        if (_longDescription != null) _longDescription.Text = row != null ? Localization.Localized(row.LongDescription) : string.Empty;
        // Uses act, not shown: with the tutorial finished and CurrentAct 3, this face reports
        // episode 3 while the other describes act 4.
        if (_actFinished != null)
            _actFinished.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}",
                Localization.Localized(Tokens.episode), act, Localization.Localized("complete"));
        // False only in act 1 with the tutorial unfinished, when no act has been completed yet.
        bool finished = act != 1 || tutorialFinished;
        _finishedContainer?.SetActive(finished);
        _newEpisodeContainer?.SetActive(!finished);
        _timer = SHOW_TIME;
        return base.Open();
    }

    public override void UpdateMe(float deltaTime)
    {
        base.UpdateMe(deltaTime);
        if (!IsOpened) return;
        _timer -= deltaTime;
        // Once the time is up, the lines below run on every update; they set the same states
        // again, so repeating them changes nothing.
        if (_timer > 0f) return;
        // In act 1 the face chosen by Open stays and only the close button is added.
        if ((_gameData?.CurrentAct ?? 1) > 1)
        {
            _finishedContainer?.SetActive(false);
            _newEpisodeContainer?.SetActive(true);
        }
        _btnClose?.SceneObject.SetActive(true);
    }

    /// <summary>Raises the event once per showing, then closes: a later tutorial step must not see a second one.</summary>
    public override void Close()
    {
        if (!IsOpened) return;
        // Raised ahead of base.Close, so the card still counts as opened at this point.
        AppEventsProvider.TriggerEvent(MetaEvents.ActInfoClosed);
        base.Close();
    }

    public static ActInfoUI Build(SceneObject? parent)
    {
        var window = WindowBuilder<ActInfoUI>.Create(nameof(ActInfoUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true, updatable: true)
            .Backdrop(new Color(0f, 0f, 0f, 0.75f))
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.06f, 0.24f), new(0.94f, 0.76f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.3f, 0.1f)
            .Content((panel, w) =>
            {
                var finished = panel.AddChild("Finished").Stretch();
                finished.AddChild("Picture").Anchors(new(0.2f, 0.34f), new(0.8f, 0.9f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(StoryArt.CARD_FINISHED), configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; });
                w._actFinished = ScreenParts.Text(finished, "Complete", new(0f, 0.1f), new(1f, 0.32f), 84f, ScreenParts.TITLE, 60f, wrap: false);
                w._finishedContainer = finished.Object;

                var episode = panel.AddChild("NewEpisode").Stretch();
                w._actName = ScreenParts.Text(episode, "Name", new(0f, 0.84f), new(1f, 0.96f), 80f, ScreenParts.TITLE, 60f, wrap: false);
                episode.AddChild("Picture").Anchors(new(0.3f, 0.52f), new(0.7f, 0.84f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(StoryArt.CARD_NEW_EPISODE), configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; });
                w._actDescription = ScreenParts.Text(episode, "Description", new(0f, 0.38f), new(1f, 0.52f), 54f, ScreenParts.TITLE, 60f);
                w._longDescription = ScreenParts.Text(episode, "LongDescription", new(0f, 0.06f), new(1f, 0.38f), 46f, margin: 70f);
                w._newEpisodeContainer = episode.Object;

                var close = panel.AddChild("Close").Anchor(1f, 1f).Pivot(1f, 1f).Position(-16f, -16f).Size(130f, 130f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonClose)).Button();
                w._btnClose = ScreenParts.Wrap(close, null);
            })
            .Build();
        // the backdrop waits for the close button like the card does
        var back = window.SceneObject.GetComponentInChildren<WindowBack>(includeInactive: true);
        // Must follow the builder's Build call, because the content callback assigns _btnClose.
        if (back != null) back._closeWindowButton = window._btnClose;
        window.SceneObject.SetActive(false);
        return window;
    }
}

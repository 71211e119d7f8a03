using System.Globalization;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// The act map: one location per act along the road, finished, current, closed or coming soon. Opened for the
/// act's boss quest, the current location starts the boss fight; opened without one it is only a view.
/// </summary>
public class GlobalMapUI : ScreenSpaceGUI
{
    public enum LocationLook
    {
        Finished = 0,
        Current = 1,
        Closed = 2,
        ComingSoon = 3,
    }

    public const int SORTING_ORDER = 42;
    /// <summary>The locations drawn on the map; the settings' reachable acts must not outnumber them.</summary>
    public const int LOCATIONS = 5;

    public readonly List<BaseButton> _locationButtons = new();
    public BaseButton? _btnReturn;
    public RectTransform? _arrow;
    public SceneObject? _locationsContainer;
    /// <summary>The quest of the last opening, shared by the class; none when opened from the menu.</summary>
    public static BaseQuestHandler? _quest;
    public GameData? _gameData;
    public int _maxLocations;

    private readonly List<LocationLook> _looks = new();

    public BaseQuestHandler? Quest => _quest;
    /// <summary>How each location button was drawn at the last opening.</summary>
    public IReadOnlyList<LocationLook> Looks => _looks;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnReturn?.SetListener(OnPressReturnButton);
            _maxLocations = GameSettings.Meta?.MaxMapLocations ?? 0;
            foreach (var button in _locationButtons) button.SetListener(OnPressLocationButton);
        }
        base.Init();
    }

    public virtual BaseGUI Open(BaseQuestHandler? quest)
    {
        _quest = quest;
        _gameData = ModelManager.Get<GameData>();
        int act = _gameData?.CurrentAct ?? 1;
        int current = act - 1;
        var arrowPosition = _arrow?.AnchoredPosition ?? Vector2.Zero;
        _arrow?.SceneObject.SetActive(false);
        _looks.Clear();
        for (int i = 0; i < _locationButtons.Count; i++)
        {
            var button = _locationButtons[i];
            var look = i < current ? LocationLook.Finished
                : i == current ? LocationLook.Current
                : i < _maxLocations ? LocationLook.Closed
                : LocationLook.ComingSoon;
            _looks.Add(look);
            var (sprite, text) = look switch
            {
                LocationLook.Finished => (Tokens.FinishFlag, Localization.Localized(Tokens.finish)),
                LocationLook.Current => (Tokens.ActiveFlag,
                    string.Format(CultureInfo.InvariantCulture, "{0}{1}", Localization.Localized("location"), act)),
                LocationLook.Closed => (Tokens.ClosedFlag, Localization.Localized(Tokens.closed)),
                _ => (Tokens.ClosedFlag, Localization.Localized(Tokens.coming_soon)),
            };
            button.SetSprite(GameResourcesTools.GetSprite(sprite));
            button.SetText(text);
            button.SetInteractable(look == LocationLook.Current);
            // the pointing hint only on the first two trips
            if (look == LocationLook.Current && act is 1 or 2 && _arrow != null)
            {
                _arrow.SceneObject.SetParent(button.SceneObject, worldPositionStays: false);
                _arrow.SceneObject.SetActive(true);
                _arrow.AnchoredPosition = arrowPosition;
            }
        }
        return Open();
    }

    public virtual void OnPressLocationButton()
    {
        if (_quest == null)
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.closed));
            return;
        }
        // the last location has no boss yet: the map stays under the end-of-game dialog
        if ((_gameData?.CurrentAct ?? 1) >= _maxLocations)
        {
            GameGUI.Get<DialogWindowGUI>()?.OpenEndGameDialogWindow();
            return;
        }
        AppEventsProvider.TriggerEvent(MetaEvents.OnPressedGlobalLocation);
        OpenBossFight(_quest);
        Close();
    }

    public virtual void OnPressReturnButton() => Close();

    /// <summary>Starts the act's boss fight for the quest.</summary>
    protected virtual void OpenBossFight(BaseQuestHandler quest)
    {
        var fight = GameGUI.Get<RestartUI>();
        if (fight == null) Log.Warning("GlobalMapUI: there is no boss fight screen to open");
        else fight.Open(quest);
    }

    public static GlobalMapUI Build(SceneObject? parent) => Build<GlobalMapUI>(parent);

    public static T Build<T>(SceneObject? parent) where T : GlobalMapUI, new()
    {
        var window = WindowBuilder<T>.Create(nameof(GlobalMapUI), SORTING_ORDER, parent)
            // outside the queue: the end-of-game dialog opens over the map without closing it
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true)
            .Backdrop(new Color(0.1f, 0.08f, 0.12f, 1f))
            .PlacePanel(p => p.Image(Color.White, ScreenParts.Ui(StoryArt.MAP)))
            .Slide(Directions.Down, 0.3f, 0.15f)
            .Content((panel, w) =>
            {
                // the title stands on a plate of its own, so the peaks behind it do not cross its letters
                panel.AddChild("TitlePlate").Anchors(new(0.27f, 0.932f), new(0.73f, 0.988f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(StoryArt.PLATE), ImageType.Sliced, img => img.RaycastTarget = false);
                var title = ScreenParts.Text(panel, "Title", new(0.27f, 0.932f), new(0.73f, 0.988f), 84f, ScreenParts.TITLE, 30f, wrap: false);
                DialogTexts.Localized(title, nameof(Tokens.locations));
                var container = panel.AddChild("Locations").Stretch();
                container.Object.AddComponent<TutorialElement>()._type = TutorialElementType.GlobalLocation;
                w._locationsContainer = container.Object;
                for (int i = 0; i < LOCATIONS; i++)
                {
                    var at = StoryArt.MapPoints[i];
                    var node = container.AddChild("Location" + (i + 1)).Anchor(at.X, at.Y).Pivot(0.5f, 0.15f).Size(230f, 230f)
                        .Image(Color.White, null, configure: img => img.PreserveAspect = true).Button();
                    var plate = node.AddChild("Plate").Anchor(0.5f, 0f).Pivot(0.5f, 1f).Position(0f, 10f).Size(340f, 96f)
                        .Image(Color.White, ScreenParts.Ui(StoryArt.PLATE), ImageType.Sliced, img => img.RaycastTarget = false);
                    var label = plate.AddChild("Text").Stretch(14f).Label(string.Empty, 48f, ScreenParts.TITLE, Alignment.MiddleCenter,
                        l => l.AutoSize = true).Object.GetComponent<Label>();
                    w._locationButtons.Add(ScreenParts.Wrap(node, label));
                }
                var arrow = UiBuilder.Node("Arrow", container.Object).Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, 0f).Size(110f, 130f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.TutorialArrow), configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; });
                w._arrow = arrow.Rect;
                var back = panel.AddChild("Return").Anchor(1f, 1f).Pivot(1f, 1f).Position(-40f, -40f).Size(150f, 150f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonClose)).Button();
                w._btnReturn = ScreenParts.Wrap(back, null);
            })
            .Build();
        // Esc leaves the map as its return button does
        var backdrop = window.SceneObject.GetComponentInChildren<WindowBack>(includeInactive: true);
        if (backdrop != null) backdrop._closeWindowButton = window._btnReturn;
        window.SceneObject.SetActive(false);
        return window;
    }
}

/*
 * Shows one worker's details and lets the player upgrade it or go on to add a star. Build makes
 * the hidden window, Init wires its buttons, and Open takes a worker, drops the previous star
 * images and fills in what stays fixed, such as name and picture. Redraw then writes what changes
 * with level, cards and stars, and runs again after each button action. The star images live in a
 * list that DrawStars extends and Free empties, so a change of worker must pass through Open.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// One owned worker: its boost now and next, attack and health for fighters, level against its cap, the
/// cards toward the next star and the star row; upgrading costs potions, a star opens the star dialog.
/// </summary>
public class WorkerInfoGUI : ScreenSpaceGUI, IWorkerInfoScreen
{
    public const int SORTING_ORDER = 36;

    public BaseButton? _btnIncreaseStar;
    public BaseButton? _btnUpdate;
    public BaseButton? _btnClose;
    public Label? _name;
    public Label? _workerLevel;
    public Label? _boost;
    public Label? _experienceText;
    public Label? _attack;
    public Label? _health;
    /// <summary>
    /// Holds the building icon; Open hides the whole box for a worker whose building type is None.
    /// </summary>
    public RectTransform? _buildingContainer;
    public RectTransform? _starContainer;
    public Image? _avatar;
    public Image? _building;
    public Image? _boostIcon;
    /// <summary>
    /// A hidden placeholder in the star row. DrawStars uses it to find the row's object and never
    /// puts it in the star list, so Free leaves it in place.
    /// </summary>
    public Image? _starImage;
    public Slider? _experienceBar;
    public WorkerModel? _worker;
    // an instance's, so a second game in one process starts with none
    public readonly List<Image> _stars = new();

    public WorkerModel? Worker => _worker;
    public IReadOnlyList<Image> Stars => _stars;

    /// <summary>
    /// Wires the buttons that Build made without listeners, and hides the star placeholder so it
    /// does not appear as an extra star.
    /// </summary>
    public override void Init()
    {
        _btnUpdate?.SetListener(UpgradeWorker);
        _btnIncreaseStar?.SetListener(IncreaseStar);
        _btnClose?.SetListener(Close);
        _starImage?.SceneObject.SetActive(false);
        base.Init();
    }

    void IWorkerInfoScreen.Open(WorkerModel worker) => Open(worker);

    /// <summary>Shows the worker (no longer new) and opens.</summary>
    public virtual BaseGUI Open(WorkerModel worker)
    {
        // DrawStars adds images up to the cap but hides none beyond it. Without this, going from a
        // worker with a cap of 5 to one with a cap of 3 would leave two stale stars.
        Free();
        _worker = worker;
        if (_avatar != null) _avatar.Sprite = GameResourcesTools.GetCharacterSprite(worker.Type);
        if (worker.BuildingType != BuildingTypes.None)
        {
            _buildingContainer?.SceneObject.SetActive(true);
            if (_building != null) _building.Sprite = GameResourcesTools.GetIconSprite("Icon" + worker.BuildingType);
        }
        else _buildingContainer?.SceneObject.SetActive(false);
        if (_boostIcon != null) _boostIcon.Sprite = GameResourcesTools.GetIconSprite(worker.BoostType.ToString());
        if (_name != null) _name.Text = Localization.Localized(worker.Type.ToString());
        // Cleared before the badge update below, so that the update runs with the worker already
        // seen.
        worker.IsNew = false;
        Redraw();
        ModelManager.Get<BadgesModel>()?.UpdateBadgeCounts(BadgeNotificationType.Workers);
        // When the window is already open, the redraw above is enough to switch workers, and it is
        // not opened a second time.
        return IsOpened ? this : Open();
    }

    /// <summary>
    /// Rewrites the parts that depend on the worker's level, cards and stars. It does nothing
    /// before a worker is set, and it can be repeated freely because it reuses the star images.
    /// </summary>
    public virtual void Redraw()
    {
        var w = _worker;
        if (w == null) return;
        var inv = CultureInfo.InvariantCulture;
        string max = Localization.Localized(nameof(Tokens.max));
        bool atMax = w.Level >= w.LevelCap;
        // Below the cap it shows the present and the next boost: 1.5 now and 2 at the next level
        // give "x1.5 <sprite name=Arrow> x2". At the cap the localized "max" in brackets takes the
        // place of the next value.
        if (_boost != null)
            _boost.Text = string.Format(inv, "x{0}", w.Boost)
                + (atMax ? "(" + max + ")" : string.Format(inv, " <sprite name=Arrow> x{0}", Lookup(() => w.Type.GetWorkerBoostValue(w.Level + 1))));
        // The label's parent is switched, not the label, so the whole attack or health row goes
        // for a worker that does not fight.
        bool battle = w.IsBattle;
        _attack?.SceneObject.Parent?.SetActive(battle);
        _health?.SceneObject.Parent?.SetActive(battle);
        // alone, the boost takes the middle of its box
        if (_boost?.SceneObject.Transform is RectTransform boostRect)
        {
            // For a fighter the boost takes the strip from 0.68 to 0.96, above the attack row
            // (0.36 to 0.66) and the health row (0.04 to 0.34) laid out in Build. Change these
            // numbers together with those.
            boostRect.AnchorMin = new System.Numerics.Vector2(0f, battle ? 0.68f : 0.3f);
            boostRect.AnchorMax = new System.Numerics.Vector2(1f, battle ? 0.96f : 0.7f);
        }
        if (battle)
        {
            // The next value comes as a function so that it is read only below the cap, and inside
            // Lookup, where a missing balance row becomes 0.
            string Suffix(Func<int> next) => atMax ? "(" + max + ")" : " <sprite name=Arrow> " + TimeAndValuesDrawer.GetRoundedValueStr((float)Lookup(() => next()));
            if (_attack != null) _attack.Text = TimeAndValuesDrawer.GetRoundedValueStr((float)w.Attack) + " " + Suffix(() => w.Type.GetWorkerAttack(w.Level + 1));
            if (_health != null) _health.Text = TimeAndValuesDrawer.GetRoundedValueStr((float)w.Health) + Suffix(() => w.Type.GetWorkerHealth(w.Level + 1));
        }
        // Level 4 with a cap of 10 reads as 4, an arrow, 5 and then "max 10" in brackets; level 10
        // reads as 10 with "max" in brackets.
        if (_workerLevel != null)
            _workerLevel.Text = "<color=#EFC55D>" + Localization.Localized(nameof(Tokens.level)) + ":</color> "
                + (atMax
                    ? string.Format(inv, "<color=#FFFFFF>{0} ({1}) </color>", w.Level, max)
                    : string.Format(inv, "<color=#FFFFFF>{0} <sprite name=Arrow> {1} ", w.Level, w.Level + 1) + string.Format(inv, "({0} {1})</color>", max, w.LevelCap));
        // With stars still to gain, the bar shows the cards held against the cards needed. At the
        // star cap there is no next goal, so only the card count is written and the bar stands
        // full.
        if (w.Stars < w.StarsCap)
        {
            if (_experienceText != null) _experienceText.Text = BuildingInfoGUI.CardsLine(w.CurrentCardCount, w.NeedCardCount);
            if (_experienceBar != null) _experienceBar.Value = BuildingInfoGUI.Fill(w.CurrentCardCount, w.NeedCardCount);
        }
        else
        {
            if (_experienceText != null) _experienceText.Text = string.Format(inv, "{0} ({1})", w.CurrentCardCount, Localization.Localized("cards"));
            if (_experienceBar != null) _experienceBar.Value = 1f;
        }
        _btnUpdate?.SetText(string.Format(inv, "<sprite name=Potion> {0} {1}", w.PriceUpgrade, Localization.Localized(nameof(Tokens.upgrade))));
        DrawStars(w);
    }

    // the row keeps its images between redraws; the add button ends it
    private void DrawStars(WorkerModel w)
    {
        if (_starContainer == null || _starImage == null) return;
        // The add button leaves the row while stars are added and returns after the loop. Left in
        // place, it would end up before the newly made stars.
        _btnIncreaseStar?.SceneObject.Transform.PlaceInRect(SceneObject.Transform, false);
        // Taken before the loop, because the list grows inside it. With 3 images and a cap of 5,
        // places 0 to 2 are reused and 3 and 4 are made.
        int had = _stars.Count;
        for (int i = 0; i < w.StarsCap; i++)
        {
            Image image;
            if (had > i) image = _stars[i];
            else
            {
                image = MakeStar(_starImage.SceneObject.Parent!, string.Empty);
                _stars.Add(image);
            }
            // Places below the star count are lit: 2 stars with a cap of 5 light places 0 and 1
            // and leave 2 to 4 inactive.
            image.Sprite = GameResourcesTools.GetIconSprite(i < w.Stars ? "Star" : "StarInactive");
            image.SceneObject.SetActive(true);
        }
        if (_btnIncreaseStar != null)
        {
            _btnIncreaseStar.SceneObject.Transform.PlaceInRect(_starContainer, false);
            // At the star cap there is nothing left to add, so the button changes from a plus to
            // an information icon. It stays in the row either way.
            _btnIncreaseStar.SetSprite(GameResourcesTools.GetIconSprite(w.Stars == w.StarsCap ? "Information" : "PlusSquare"));
        }
    }

    /// <summary>
    /// Reads a next-level value that may not exist and gives 0 when the read throws one of the two
    /// listed exceptions; others pass through. The read must come as a function, since a value
    /// worked out by the caller would throw outside this try.
    /// </summary>
    private static float Lookup(Func<float> read)
    {
        try { return read(); }
        catch (Exception e) when (e is InvalidOperationException or BalanceRowMissingException) { return 0f; }
    }

    /// <summary>The star images of this showing go.</summary>
    public override void Free()
    {
        // Images already destroyed along with their parent are skipped. The list is then cleared,
        // so the next DrawStars makes new images and does not reuse dead ones.
        foreach (var image in _stars)
            if (image != null && image.SceneObject.IsAlive) image.SceneObject.Destroy();
        _stars.Clear();
    }

    /// <summary>
    /// The sound plays only when the worker accepts the upgrade, but this window and the worker
    /// list are refreshed in either case.
    /// </summary>
    public virtual void UpgradeWorker()
    {
        if (_worker == null) return;
        if (_worker.Upgrade()) SoundManager.PlayEffect(GameAudio.LEVEL_UP);
        Redraw();
        GameGUI.Get<WorkerListGUI>()?.FillWorkers();
    }

    /// <summary>
    /// Adds no star itself: it hands the worker to the star dialog. The redraw follows as soon as
    /// that call returns.
    /// </summary>
    public virtual void IncreaseStar()
    {
        if (_worker == null) return;
        GameGUI.Get<DialogWindowGUI>()?.OpenAddWorkerStarDialogWindow(_worker);
        Redraw();
    }

    /// <summary>
    /// Makes one star picture of fixed size that ignores taps. It serves both the placeholder and
    /// the stars of the row.
    /// </summary>
    public static Image MakeStar(SceneObject parent, string name) =>
        UiBuilder.Node(name, parent).Size(110f, 110f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>()!;

    /// <summary>
    /// Builds the window between the top and bottom bars and returns it inactive. The content
    /// callback only creates and stores the parts; texts and pictures wait for Open, and listeners
    /// for Init.
    /// </summary>
    public static WorkerInfoGUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<WorkerInfoGUI>.Create(nameof(WorkerInfoGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true, updatable: true)
            .PlacePanel(p => p.Stretch().Offsets(new(0f, MetaHUD.BOTTOM_BAR_HEIGHT), new(0f, -MetaHUD.TOP_BAR_HEIGHT)))
            .Scale()
            .CloseButton()
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                w._name = ScreenParts.Text(panel, "Name", new(0f, 0.915f), new(1f, 0.985f), 72f, ScreenParts.TITLE, 200f, wrap: false);
                w._avatar = BuildingInfoGUI.Picture(panel, "Avatar", new(0.25f, 0.6f), new(0.75f, 0.9f));
                var building = panel.AddChild("BuildingBox").Anchors(new(0.05f, 0.8f), new(0.2f, 0.9f)).Offsets(default, default);
                w._buildingContainer = building.Rect;
                w._building = BuildingInfoGUI.Picture(building, "Icon", new(0f, 0f), new(1f, 1f));
                w._boostIcon = BuildingInfoGUI.Picture(panel, "BoostIcon", new(0.8f, 0.8f), new(0.95f, 0.9f));

                // The layout does not control the width or height of its children, so stars and
                // add button keep their own 110 by 110 size and stay centred.
                var stars = panel.AddChild("Stars").Anchors(new(0.1f, 0.53f), new(0.9f, 0.595f)).Offsets(default, default)
                    .HorizontalLayout(16f, controlWidth: false, controlHeight: false, childAlignment: Alignment.MiddleCenter);
                w._starContainer = stars.Rect;
                w._starImage = MakeStar(stars.Object, "StarTemplate");
                var plus = stars.AddChild("AddStar").Size(110f, 110f)
                    .Image(Color.White, configure: i => i.PreserveAspect = true).Button();
                w._btnIncreaseStar = ScreenParts.Wrap(plus, null);

                // the level's numbers are white: they sit on a dark strip
                var levelBox = panel.AddChild("LevelBox").Anchors(new(0.1f, 0.465f), new(0.9f, 0.52f)).Offsets(default, default)
                    .Image(new Color(0.3f, 0.22f, 0.16f, 0.92f), configure: i => i.RaycastTarget = false);
                w._workerLevel = ScreenParts.Text(levelBox, "Level", new(0f, 0f), new(1f, 1f), 54f, ScreenParts.TEXT, 20f, wrap: false, rich: true);
                var box = panel.AddChild("StatsBox").Anchors(new(0.05f, 0.25f), new(0.95f, 0.45f)).Offsets(default, default)
                    .Image(new Color(0.3f, 0.22f, 0.16f, 0.92f), configure: i => i.RaycastTarget = false);
                w._boost = ScreenParts.Text(box, "Boost", new(0f, 0.68f), new(1f, 0.96f), 50f, Color.White, 30f, wrap: false, rich: true);
                // The row around the label is what Redraw switches through the label's parent, so
                // the label must stay directly under it; the health row below works the same way.
                var attack = box.AddChild("AttackRow").Anchors(new(0f, 0.36f), new(1f, 0.66f)).Offsets(default, default);
                w._attack = ScreenParts.Text(attack, "Attack", new(0f, 0f), new(1f, 1f), 46f, Color.White, 30f, wrap: false, rich: true);
                var health = box.AddChild("HealthRow").Anchors(new(0f, 0.04f), new(1f, 0.34f)).Offsets(default, default);
                w._health = ScreenParts.Text(health, "Health", new(0f, 0f), new(1f, 1f), 46f, Color.White, 30f, wrap: false, rich: true);

                var bar = panel.AddChild("Bar").Anchors(new(0.1f, 0.15f), new(0.9f, 0.21f)).Offsets(default, default)
                    .Slider(0f, ArtPalette.GrassLight.Base, new Color(0.3f, 0.22f, 0.16f, 1f));
                w._experienceBar = bar.Object.GetComponent<Slider>();
                w._experienceText = ScreenParts.Text(bar, "Cards", new(0f, 0f), new(1f, 1f), 44f, Color.White, 10f, wrap: false, rich: true);

                w._btnUpdate = ScreenParts.Button(panel, "Upgrade", new(0.2f, 0.025f), new(0.8f, 0.12f), UiSprites.ButtonPrimary, 56f);
                // The upgrade text that Redraw writes starts with a potion icon tag, which would
                // appear as plain text without this.
                if (w._btnUpdate._text != null) w._btnUpdate._text.RichText = true;
                w._btnUpdate.SceneObject.AddComponent<TutorialElement>()._type = TutorialElementType.UpgradeWorkerButton;
            });
        var window = builder.Build();
        // The close button belongs to the builder, not to the content callback. Init has to run
        // after this line for the field to get its listener there.
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}

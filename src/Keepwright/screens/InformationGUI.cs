/*
 * Shows the player's progress: two counter lines, a grid of trophy tiles, and buttons to the
 * settings and to close. Build lays the window out once and leaves it hidden, and Init attaches
 * the button handlers. Open then clears the previous location tiles, reads the current figures
 * from the models and fills the grid before the base class opens the window. Tiles live in two
 * lists with different lifetimes: Free destroys those in _trophies, while those in _emptyTrophies
 * survive from one opening to the next.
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

namespace Keepwright.Screens;

/// <summary>
/// The player information screen, opened from the HUD's avatar: the locations reached, the characters owned,
/// a tile per trophy place and a button to the settings.
/// </summary>
public class InformationGUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 35;
    /// <summary>How many characters the game has in all.</summary>
    public const int ALL_CHARACTERS = 39;

    public BaseButton? _btnSettings;
    public BaseButton? _btnClose;
    public TrophyGUI? trophyGuiTemplate;
    public Label? _locations;
    public Label? _characters;
    public readonly List<TrophyGUI> _trophies = new();
    /// <summary>
    /// Tiles for the places left after the map's locations. With 12 places and 5 locations it holds
    /// 7; with no more places than locations it stays empty.
    /// </summary>
    public readonly List<TrophyGUI> _emptyTrophies = new();

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnSettings?.SetListener(() => GameGUI.Get<OptionsGUI>()?.Open());
            _btnClose?.SetListener(Close);
            trophyGuiTemplate?.SceneObject.SetActive(false);
        }
        base.Init();
    }

    public override BaseGUI Open()
    {
        // Location tiles of an earlier opening must go first, because FillTrophies only appends
        // and would otherwise show them twice.
        Free();
        FillTrophies();
        return base.Open();
    }

    public void FillTrophies()
    {
        // Missing settings or models count as zero, so the screen still opens, with zeros in the
        // counters and no location tiles.
        var meta = GameSettings.Meta;
        int locations = meta?.MaxMapLocations ?? 0;
        int places = meta?.MaxTrophies ?? 0;
        int act = ModelManager.Get<GameData>()?.CurrentAct ?? 0;
        int owned = ModelManager.Get<WorkerContainer>()?.All.Count(w => w.IsUnlock) ?? 0;
        if (_locations != null)
            _locations.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}", Localization.Localized(Tokens.locations), act, locations);
        // The total is the constant, not the size of the worker container, so a change in the
        // number of characters has to be made there too.
        if (_characters != null)
            _characters.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}", Localization.Localized(Tokens.characters), owned, ALL_CHARACTERS);
        // The counters are written before this check, so they are right even when there is no
        // template to copy tiles from.
        if (trophyGuiTemplate == null) return;
        for (int id = 0; id < locations; id++) _trophies.Add(Tile(id));
        // the places beyond the map's locations are made once and kept
        if (_emptyTrophies.Count == 0)
            for (int id = 0; id < places - locations; id++) _emptyTrophies.Add(Tile(id));
    }

    /// <summary>
    /// Needs a template, which FillTrophies checks before calling. The copy goes under the
    /// template's own parent, the grid, which then places it.
    /// </summary>
    private TrophyGUI Tile(int id)
    {
        var template = trophyGuiTemplate!;
        var tile = template.Copy(template.Transform.Parent, "Trophy" + id, true)!;
        tile.Show(id, false);
        return tile;
    }

    /// <summary>The location tiles go; the extra places stay.</summary>
    public override void Free()
    {
        foreach (var tile in _trophies) tile.SceneObject.Destroy();
        // Emptied along with the destroyed objects, so a second Free has nothing left to destroy.
        _trophies.Clear();
        base.Free();
    }

    public static InformationGUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<InformationGUI>.Create(nameof(InformationGUI), SORTING_ORDER, parent)
            .Flags(updatable: false)
            .Backdrop()
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.05f, 0.2f), new(0.95f, 0.8f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.25f, 0.1f)
            .CloseButton(OptionsGUI.RoundClose)
            .Content((panel, w) =>
            {
                panel.AddChild("Avatar").Anchor(0.5f, 1f).Pivot(0.5f, 1f).Position(0f, -60f).Size(240f, 240f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.AvatarFrame), configure: i => i.RaycastTarget = false)
                    .AddChild("Picture").Stretch(30f).Image(Color.White, configure: i =>
                    {
                        i.Sprite = GameResourcesTools.GetIconSprite("IconKing");
                        i.PreserveAspect = true;
                        i.RaycastTarget = false;
                    });
                w._locations = ScreenParts.Text(panel, "Locations", new(0f, 0.7f), new(1f, 0.77f), 60f, ScreenParts.TITLE, 60f, wrap: false);
                w._characters = ScreenParts.Text(panel, "Characters", new(0f, 0.63f), new(1f, 0.7f), 60f, ScreenParts.TITLE, 60f, wrap: false);
                var grid = panel.AddChild("Trophies").Anchors(new(0.04f, 0.145f), new(0.96f, 0.62f)).Offsets(default, default)
                    .Grid(new(TrophyTiles.SIZE, TrophyTiles.SIZE + 50f), 4, new(24f, 20f), childAlignment: Alignment.TopCenter);
                w.trophyGuiTemplate = TrophyTiles.Template(grid.Object);
                w._btnSettings = ScreenParts.Button(panel, "Settings", new(0.2f, 0.03f), new(0.8f, 0.13f), UiSprites.ButtonSecondary, 54f);
                w._btnSettings._localizationToken = Tokens.settings.ToString();
            });
        var window = builder.Build();
        // The builder hands out its close button apart from the content, so it is stored here.
        // Init skips a button that is null, so the field must be filled before Init runs or the
        // button does nothing.
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }
}

/*
 * Keeps the health and power totals of both sides on screen during a battle. Open fetches the
 * current BattleModel, moves the event subscription to it if it has changed, sets the titles and
 * draws once; after that the model's BattleRedraw event drives Redraw. Redraw copies the totals
 * into labels and sliders, and leaves them as they are while no battle is active. Build creates
 * both halves of the band through Side, which fills the fields that Redraw later writes to.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The band over the field: each side's summed health as text and bar, and its summed power.</summary>
public class BattleHUD : ScreenSpaceGUI, IBattleHud
{
    public const int SORTING_ORDER = 20;
    public const float BAND_HEIGHT = 230f;

    public Slider? _playerUnitsSlider;
    public Slider? _enemiesSlider;
    public Label? _playerUnitsPower;
    public Label? _enemiesPower;
    public Label? _playerUnitsHp;
    public Label? _enemiesHp;
    public Label? _youText;
    public Label? _enemiesText;
    public BattleModel? _battleModel;

    // bound once per model, so N battles still redraw once per hit
    private BattleModel? _bound;

    public BattleHUD()
    {
        // out of the queue: the team window and the result window open over it without closing it
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _metaHUDWindow = true;
        _cameraLock = true;
    }

    /// <summary>
    /// Gives null once the window is no longer alive, so a caller holding only the interface can
    /// tell.
    /// </summary>
    SceneObject? IBattleHud.SceneObject => IsAlive ? SceneObject : null;

    void IBattleHud.Open() => Open();

    public override BaseGUI Open()
    {
        // Set before Redraw, which reads the model from this field.
        _battleModel = ModelManager.Get<BattleModel>();
        // Opening again with the same model must not subscribe twice, or each event would redraw
        // several times; with a new model the old one is released first.
        if (_bound != _battleModel)
        {
            if (_bound != null) _bound.BattleRedraw -= Redraw;
            _bound = _battleModel;
            if (_bound != null) _bound.BattleRedraw += Redraw;
        }
        if (_youText != null) _youText.Text = Localization.Localized("your_party");
        if (_enemiesText != null) _enemiesText.Text = Localization.Localized("enemies_party");
        Redraw();
        // An open band has just been refreshed above and needs no second opening.
        return IsOpened ? this : base.Open();
    }

    public virtual void Redraw()
    {
        var battle = _battleModel;
        if (battle == null || !battle.BattleIsActivate) return;
        int hp = battle.PlayerUnitsHp, maxHp = battle.PlayerUnitsMaxHp;
        // A beaten team reads 0/0, while the enemy side below keeps its maximum, as in 0/120.
        if (_playerUnitsHp != null) _playerUnitsHp.Text = hp <= 0 ? "0/0" : Fraction(hp, maxHp);
        if (_playerUnitsPower != null) _playerUnitsPower.Text = UnitElementGUI.PowerText(battle.PlayerUnitsPower);
        // 30 of 120 health fills a quarter of the bar.
        if (_playerUnitsSlider != null) _playerUnitsSlider.Value = Bar(hp, maxHp);
        int enemiesHp = battle.EnemiesHp, enemiesMax = battle.EnemiesMaxHp;
        if (_enemiesHp != null) _enemiesHp.Text = Fraction(enemiesHp, enemiesMax);
        if (_enemiesPower != null) _enemiesPower.Text = UnitElementGUI.PowerText(battle.EnemiesPower);
        if (_enemiesSlider != null) _enemiesSlider.Value = Bar(enemiesHp, enemiesMax);
    }

    private static string Fraction(int hp, int max) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", hp, max);

    // with nothing on a side the bar stands full
    private static float Bar(int hp, int max) => max > 0 ? (float)hp / max : 1f;

    public static BattleHUD Build(SceneObject? parent) => Build<BattleHUD>(parent);

    public static T Build<T>(SceneObject? parent) where T : BattleHUD, new()
    {
        // The flags repeat the values set in the constructor, so a change belongs in both places.
        var builder = WindowBuilder<T>.Create(nameof(BattleHUD), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true, updatable: false)
            .Content((panel, w) =>
            {
                var band = panel.AddChild("Band").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(0f, -BAND_HEIGHT), default)
                    .Image(new Color(0.1f, 0.08f, 0.12f, 0.6f));
                // the enemies stand on the left of the field, the team on the right
                Side(band, "Enemies", 0f, UiSprites.BarFillDanger, out w._enemiesText, out w._enemiesHp,
                    out w._enemiesPower, out w._enemiesSlider);
                Side(band, "Team", 0.5f, UiSprites.BarFill, out w._youText, out w._playerUnitsHp,
                    out w._playerUnitsPower, out w._playerUnitsSlider);
            });
        var window = builder.Build();
        window.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// Builds one half of the band and returns its widgets through out parameters, which lets Build
    /// write straight into the window's fields. The left value is where the half starts as a share
    /// of the width: 0.5 spans 0.5 to 1.
    /// </summary>
    private static void Side(UiNode band, string name, float left, string fill, out Label? title, out Label? hp, out Label? power, out Slider? slider)
    {
        // The margins of 16 leave 198 of the band's 230 in height. The title row takes the top 80
        // and the bar spans 10 to 90 from the bottom, so 28 remain between them.
        var side = band.AddChild(name).Anchors(new(left, 0f), new(left + 0.5f, 1f)).Offsets(new(30f, 16f), new(-30f, -16f));
        title = side.AddChild("Title").Anchors(new(0f, 1f), new(0.6f, 1f)).Pivot(0f, 1f).Offsets(new(0f, -80f), default)
            .Label("", 60f, Color.White, Alignment.MiddleLeft, l => { l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>();
        power = side.AddChild("Power").Anchors(new(0.6f, 1f), new(1f, 1f)).Pivot(1f, 1f).Offsets(new(0f, -80f), default)
            .Label("", 54f, Color.White, Alignment.MiddleRight, l => { l.RichText = true; l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>();
        var track = side.AddChild("Track").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Offsets(new(0f, 10f), new(0f, 90f))
            // the fill sprites carry their own colour: a tint would only darken them
            .Slider(1f, Color.White, new Color(0.2f, 0.16f, 0.22f, 1f), SliderDirection.LeftToRight, ScreenParts.Ui(fill));
        slider = track.Object.GetComponent<Slider>();
        // Added as a child of the bar and stretched over it, so the figures stand on top of the
        // fill.
        hp = track.AddChild("Hp").Stretch().Label("", 50f, Color.White, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>();
    }
}

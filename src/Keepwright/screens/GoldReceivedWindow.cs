using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// Pays the double-income ad: a fixed number of seconds of the town's income, added on Continue. Opening it
/// hides the HUD's button and arms its timer again, so the close button pays nothing and loses the reward.
/// </summary>
public class GoldReceivedWindow : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 52;
    public const int BUBBLES = 10;

    public Label? _title;
    public Label? _incomeValue;
    public BaseButton? _btnContinue;
    public BaseButton? _btnClose;
    public double _income;
    private bool _paid;

    public override void Init()
    {
        _btnContinue?.SetListener(OnPressedContinue);
        _btnClose?.SetListener(OnPressedClose);
        base.Init();
    }

    public override BaseGUI Open()
    {
        if (_title != null) _title.Text = Localization.Localized("gold_received_title");
        _income = GetIncomeQuantity(GameBalance.Global?.DoubleIncomeValue ?? 0);
        if (_income == 0) _income = (ModelManager.Get<GameData>()?.CurrentAct ?? 1) * 1000;
        if (_incomeValue != null) _incomeValue.Text = "<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(_income);
        _paid = false;
        GameGUI.Get<MetaHUD>()?.HideDoubleIncomeButton();
        // the button comes back after the next stretch of town time
        ModelManager.Get<AdsModel>()?.StartDoubleIncomeTimer();
        return base.Open();
    }

    /// <summary>The Soft the town's bought buildings make in that many seconds.</summary>
    protected virtual double GetIncomeQuantity(float seconds) => ModelManager.Get<BuildingContainer>()?.GetIncomeQuantity(seconds) ?? 0;

    /// <summary>Pays once per opening: a second tap during the close animation adds nothing.</summary>
    public virtual void OnPressedContinue()
    {
        if (_paid || !IsOpened) return;
        _paid = true;
        ModelManager.Get<GameModel>()?.AddCurrency(CurrencyTypes.Soft, _income);
        var from = _btnContinue?.RectTransform?.WorldPosition ?? default;
        GameGUI.Find<IResourceBubblesContainer>()?.Show(BubbleTypes.Soft, BUBBLES, from);
        Close();
    }

    public static GoldReceivedWindow Build(SceneObject? parent) => Build<GoldReceivedWindow>(parent);

    public static T Build<T>(SceneObject? parent) where T : GoldReceivedWindow, new()
    {
        var window = WindowBuilder<T>.Create(nameof(GoldReceivedWindow), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true)
            .Backdrop(new Keepwright.Engine.Color(0f, 0f, 0f, 0.7f))
            .PlacePanel(p => ScreenParts.Framed(p.Anchors(new(0.08f, 0.37f), new(0.92f, 0.63f)).Offsets(default, default)))
            .Scale(0.6f, 0.6f, 0.25f, 0.1f)
            .Content((panel, w) =>
            {
                w._title = ScreenParts.Text(panel, "Title", new(0f, 0.74f), new(1f, 0.94f), 76f, ScreenParts.TITLE, 60f, wrap: false);
                w._incomeValue = ScreenParts.Text(panel, "Income", new(0f, 0.38f), new(1f, 0.72f), 100f, ScreenParts.TITLE, wrap: false, rich: true);
                w._btnContinue = ScreenParts.Button(panel, "Continue", new(0.25f, 0.08f), new(0.75f, 0.32f), UiSprites.ButtonPrimary, 56f);
                DialogTexts.Localized(w._btnContinue, "continue_text");
                var close = panel.AddChild("Close").Anchor(1f, 1f).Pivot(1f, 1f).Position(-16f, -16f).Size(120f, 120f)
                    .Image(Keepwright.Engine.Color.White, ScreenParts.Ui(UiSprites.ButtonClose)).Button();
                w._btnClose = ScreenParts.Wrap(close, null);
            })
            .Build();
        // a tap beside the window is its close button: it pays nothing
        var back = window.SceneObject.GetComponentInChildren<WindowBack>(includeInactive: true);
        if (back != null) back._closeWindowButton = window._btnClose;
        window.SceneObject.SetActive(false);
        return window;
    }
}

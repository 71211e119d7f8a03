using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The income earned while away and the time away. Closing it goes on to the daily reward; the ad and
/// hard-currency multipliers come with the full dialog.
/// </summary>
public class ReturnToGameDialogWindow : BaseDialog
{
    private const string CURRENCY = "<sprite name=Soft> ";

    public Label? _title;
    public Label? _earnedText;
    public Label? _incomeText;
    public Label? _timeText;
    public BaseButton? _btnClose;
    private DialogWindowGUI? _layer;

    public double Income { get; protected set; }
    public float OfflineTime { get; protected set; }

    public virtual void Show(double income, float offlineTime)
    {
        Income = income;
        OfflineTime = offlineTime;
        _layer ??= SceneObject.GetComponentInParent<DialogWindowGUI>();
        _btnClose?.SetListener(OnPressedClose);
        if (_title != null) _title.Text = Localization.Localized("welcome_back");
        if (_earnedText != null) _earnedText.Text = Localization.Localized("you_earned");
        if (_incomeText != null) _incomeText.Text = CURRENCY + TimeAndValuesDrawer.GetRoundedValueStr(income);
        if (_timeText != null) _timeText.Text = TimeAndValuesDrawer.GetTimeStr(offlineTime, false);
    }

    /// <summary>The close button closes the dialog layer, whose closing runs <see cref="Execute"/>.</summary>
    public virtual void OnPressedClose()
    {
        if (_layer != null && _layer.IsOpened) _layer.Close();
        else Execute();
    }

    /// <summary>The layer closed with this panel shown: the chain after loading goes on to the daily reward.</summary>
    public override void Execute() => ModelManager.Get<GameModel>()?.OpenDailyReward();

    public static ReturnToGameDialogWindow Build(UiNode layer)
    {
        var node = layer.AddChild(nameof(ReturnToGameDialogWindow)).Anchors(new(0.08f, 0.33f), new(0.92f, 0.67f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<ReturnToGameDialogWindow>();
        panel._title = ScreenParts.Text(node, "Title", new(0f, 0.80f), new(1f, 0.95f), 80f, ScreenParts.TITLE, 60f, wrap: false);
        panel._earnedText = ScreenParts.Text(node, "Earned", new(0f, 0.64f), new(1f, 0.78f), 50f);
        panel._incomeText = ScreenParts.Text(node, "Income", new(0f, 0.46f), new(1f, 0.64f), 84f, ScreenParts.TITLE, wrap: false, rich: true);
        panel._timeText = ScreenParts.Text(node, "Time", new(0f, 0.32f), new(1f, 0.46f), 48f, wrap: false);
        panel._btnClose = ScreenParts.Button(node, "Close", new(0.25f, 0.07f), new(0.75f, 0.25f), UiSprites.ButtonPrimary, 56f);
        panel._btnClose.Text = "OK";
        return panel;
    }
}

/// <summary>The rewarded-ad income boost of the town or of the event.</summary>
public class DoubleSpeedDialogWindow : BaseDialog
{
    public bool IsEvent { get; protected set; }

    public virtual void Show(bool isEvent) => IsEvent = isEvent;
}

/// <summary>Buying a collector for a building.</summary>
public class SetCollectorDialogWindow : BaseDialog
{
    public BuildingModel? Building { get; protected set; }

    public virtual void Show(BuildingModel building) => Building = building;

    public virtual void OnPressedBuy() { }
}

/// <summary>Paying the missing cards and potions of a building upgrade with hard currency.</summary>
public class UpgradeBuildingDialogWindow : BaseDialog
{
    public BuildingModel? Building { get; protected set; }
    public int Price { get; protected set; }

    public virtual void Open(BuildingModel building) => Building = building;

    public virtual void OnPressOk() { }
}

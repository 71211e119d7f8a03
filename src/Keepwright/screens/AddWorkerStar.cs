/*
 * Fills a dialog with one worker's stars, potential text and missing cards, and sells the next
 * star. Open stores the worker, attaches the button handlers and draws before showing. Redraw
 * turns the worker's current numbers into _needCard and _price, and a press on the add button
 * offers the _price that the last Redraw worked out, so the panel must be redrawn whenever the
 * worker's cards or stars change while it is open. A successful purchase redraws this panel and
 * the worker info screen.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>The panel that explains a worker's potential and adds its next star, paying missing cards in hard currency.</summary>
public class AddWorkerStar : DialogPanel
{
    /// <summary>The star images the panel is built with: no worker has more stars.</summary>
    public const int STAR_IMAGES = 5;

    public BaseButton? _btnAddStar;
    public BaseButton? _btnClose;
    public Label? _label;
    public Label? _potentialText;
    public Label? _potentialText1;
    public Label? _missingCardText;
    public readonly List<Image> _stars = new();
    public WorkerModel? _worker;
    public int _needCard;
    public int _price;

    public WorkerModel? Worker => _worker;
    public int Price => _price;

    public virtual AddWorkerStar Open(WorkerModel worker)
    {
        _worker = worker;
        _btnAddStar?.SetListener(OnPressedAddStar);
        _btnClose?.SetListener(OnPressedClose);
        Redraw();
        Open();
        return this;
    }

    /// <summary>
    /// Does nothing until Open has set a worker.
    /// </summary>
    public virtual void Redraw()
    {
        var w = _worker;
        if (w == null) return;
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < _stars.Count; i++)
        {
            var star = _stars[i];
            // With 2 stars and a cap of 4, images 0 and 1 are lit, 2 and 3 are inactive stars and
            // 4 is hidden. A cap above the number of images shows no extra star.
            if (i < w.StarsCap)
            {
                star.Sprite = GameResourcesTools.GetIconSprite(i < w.Stars ? "Star" : "StarInactive");
                star.SceneObject.SetActive(true);
            }
            else star.SceneObject.SetActive(false);
        }
        if (_label != null) _label.Text = Localization.Localized(nameof(Tokens.potential));
        if (_potentialText != null)
            _potentialText.Text = Localization.Localized(nameof(Tokens.potential_text))
                .Replace("$1", string.Format(inv, "{0}<sprite name=Star>", w.Stars))
                .Replace("$2", string.Format(inv, "<color=#E02D2D>{0}</color>", w.LevelCap));
        if (_potentialText1 != null) _potentialText1.Text = Localization.Localized(nameof(Tokens.potential_text1));
        // Surplus cards must not make a negative price: 10 needed and 7 held leave 3, 10 needed
        // and 12 held leave 0.
        _needCard = Math.Max(0, w.NeedCardCount - w.CurrentCardCount);
        if (_missingCardText != null)
        {
            _missingCardText.SceneObject.SetActive(_needCard > 0);
            if (_needCard > 0)
                _missingCardText.Text = string.Format(inv, "{0} {1}<sprite name=CardWorkers>?", Localization.Localized("by_missing_workers"), _needCard);
        }
        // With 3 missing cards at 20 each the price is 60. It is 0 when no card is missing or the
        // balance data is absent.
        _price = _needCard * (GameBalance.Global?.HardPriceWorkerCard ?? 0);
        string add = Localization.Localized(nameof(Tokens.add));
        _btnAddStar?.SetText(_needCard > 0
            ? string.Format(inv, "{0} <sprite name=Star>\n <sprite name=Hard> {1}", add, _price)
            : add + " <sprite name=Star>");
        // At the cap there is no next star to buy, so the button goes.
        _btnAddStar?.SceneObject.SetActive(w.Stars != w.StarsCap);
    }

    /// <summary>Pays and adds the star; the dialog stays to show it. Short of hard currency: a toast, nothing changes.</summary>
    public virtual void OnPressedAddStar()
    {
        var w = _worker;
        // Repeats the cap check of Redraw, since the button may still show an older state of the
        // worker.
        if (w == null || w.Stars >= w.StarsCap) return;
        if (!w.BuyStar(_price))
        {
            MessageContainer.ShowToast(Localization.Localized(nameof(Tokens.hard_not_enough)));
            return;
        }
        // The next star has its own card need and price, so both are worked out again before
        // another press can use them.
        Redraw();
        GameGUI.Get<WorkerInfoGUI>()?.Redraw();
    }

    public virtual void OnPressedClose() => CloseLayer();

    public static AddWorkerStar Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(AddWorkerStar)).Anchors(new(0.06f, 0.3f), new(0.94f, 0.7f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<AddWorkerStar>();
        panel._parentWindow = window;
        panel._label = ScreenParts.Text(node, "Title", new(0f, 0.86f), new(1f, 0.96f), 72f, ScreenParts.TITLE, 60f, wrap: false);
        var row = node.AddChild("Stars").Anchors(new(0.1f, 0.72f), new(0.9f, 0.85f)).Offsets(default, default)
            .HorizontalLayout(16f, controlWidth: false, controlHeight: false, childAlignment: Alignment.MiddleCenter);
        // The images are made once here; Redraw only switches their sprite and visibility.
        for (int i = 0; i < STAR_IMAGES; i++) panel._stars.Add(WorkerInfoGUI.MakeStar(row.Object, "Star" + i));
        panel._potentialText = ScreenParts.Text(node, "Potential", new(0f, 0.52f), new(1f, 0.71f), 48f, ScreenParts.TEXT, 50f, rich: true);
        panel._potentialText1 = ScreenParts.Text(node, "Potential1", new(0f, 0.4f), new(1f, 0.52f), 44f, ScreenParts.TEXT, 50f, rich: true);
        panel._missingCardText = ScreenParts.Text(node, "Missing", new(0f, 0.28f), new(1f, 0.4f), 46f, ScreenParts.TEXT, 50f, rich: true);
        panel._btnAddStar = ScreenParts.Button(node, "AddStar", new(0.25f, 0.05f), new(0.75f, 0.25f), UiSprites.ButtonPrimary, 50f);
        // The button text holds sprite tags for the star and the currency, which would show as
        // plain text without rich text.
        if (panel._btnAddStar._text != null) panel._btnAddStar._text.RichText = true;
        panel._btnClose = ScreenParts.Button(node, "Close", new(0.86f, 0.86f), new(0.98f, 0.98f), UiSprites.ButtonDanger, 72f);
        panel._btnClose.SetText("×");
        return panel;
    }
}

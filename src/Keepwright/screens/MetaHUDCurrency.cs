using Keepwright.Gui;
using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// A currency counter of the HUD. It counts with the float or the whole-number kind by currency and
/// target; the wallet is double, so the counter remembers the amount it was last asked to show and
/// writes the label from it when a count ends and on every instant redraw: a resting counter shows
/// exactly the wallet.
/// </summary>
public class MetaHUDCurrency : AnimatedValueTextUI
{
    /// <summary>From here Soft counts with fractions.</summary>
    public const float SOFT_FLOAT_LIMIT = 10000f;

    public CurrencyTypes _currencyType;
    public int _eventId;

    private double _shown;
    // what the label was last written from, so that a redraw of an unchanged amount writes nothing
    private double _written = double.NaN;
    private string? _writtenText;

    public CurrencyTypes CurrencyType => _currencyType;
    public int EventId => _eventId;
    /// <summary>The amount the counter was last asked to show.</summary>
    public double ShownAmount => _shown;

    /// <summary>No count: stops both counts (a running one would write back an old amount) and shows the value.</summary>
    public override void Redraw(float value) => Redraw((double)value);

    public void Redraw(double value)
    {
        KillFloatCount();
        KillIntCount();
        _shown = value;
        _value = (float)value;
        WriteShown();
    }

    public new void Animate(float value, Action? onComplete) => Animate((double)value, onComplete);

    /// <summary>
    /// Soft from 10000 up counts with fractions; Soft below, Potion, Energy, Hard, Skull and the event goods
    /// count in whole numbers (the fraction dropped toward zero); None is written at once.
    /// </summary>
    public void Animate(double value, Action? onComplete)
    {
        _shown = value;
        switch (_currencyType)
        {
            case CurrencyTypes.Soft when value >= SOFT_FLOAT_LIMIT:
                base.Animate((float)value, () => OnCountComplete(onComplete));
                break;
            case CurrencyTypes.None:
                Redraw(value);
                onComplete?.Invoke();
                break;
            default:
                base.Animate(TruncateToInt(value), () => OnCountComplete(onComplete));
                break;
        }
    }

    private void OnCountComplete(Action? onComplete)
    {
        WriteShown();
        onComplete?.Invoke();
    }

    private void WriteShown()
    {
        if (_valueLabel == null) return;
        if (_written.Equals(_shown) && ReferenceEquals(_valueLabel.Text, _writtenText)) return;
        _writtenText = TimeAndValuesDrawer.GetRoundedValueStr(_shown);
        _written = _shown;
        _valueLabel.Text = _writtenText;
    }
}

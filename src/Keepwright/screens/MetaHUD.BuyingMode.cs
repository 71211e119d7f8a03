/*
 * Keeps the toggle's label in step with the game model's IncreaseType: a redraw copies the mode to
 * the label, while a press passes the other mode to ChangePriceUpdate and writes the new label
 * itself.
 */
using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Screens;

// The buying-mode toggle: one dweller, or as many as the wallet affords.
public partial class MetaHUD
{
    public void RedrawIncreaseButton()
    {
        // Without a model the label keeps its text, which BuildUnderBar starts as the X1 one.
        if (_btnIncreaseDwellers == null || Model == null) return;
        switch (Model.IncreaseType)
        {
            case IncreaseTypes.Max:
                _btnIncreaseDwellers.Text = INCREASE_MAX_TEXT;
                break;
            case IncreaseTypes.X1:
                _btnIncreaseDwellers.Text = INCREASE_X1_TEXT;
                break;
        }
    }

    public void OnPressedIncreaseSpeed()
    {
        var model = ModelManager.Get<GameModel>();
        if (model == null || _btnIncreaseDwellers == null) return;
        // The cases name the mode before the press: X1 asks for Max and shows the Max text.
        switch (model.IncreaseType)
        {
            case IncreaseTypes.Max:
                model.ChangePriceUpdate(IncreaseTypes.X1);
                _btnIncreaseDwellers.Text = INCREASE_X1_TEXT;
                break;
            case IncreaseTypes.X1:
                model.ChangePriceUpdate(IncreaseTypes.Max);
                _btnIncreaseDwellers.Text = INCREASE_MAX_TEXT;
                break;
        }
    }
}

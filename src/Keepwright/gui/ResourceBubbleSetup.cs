using Keepwright.State;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>Per kind of bubble: where the bubbles fly, how many units one stands for, and the most in one burst.</summary>
[Serializable]
public sealed class ResourceBubbleSetup
{
    public BubbleTypes Type;
    public RectTransform? Target;
    public int Conversion = 1;
    public int Max = 10;
}

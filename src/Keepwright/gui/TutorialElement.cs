using System.Numerics;
using Keepwright.Gui;
using Keepwright.State.Balance;

namespace Keepwright.Gui;

/// <summary>A snapshot of a tutorial element's rectangle.</summary>
public struct TutorialElementPositionInfo
{
    public Vector2 Size;
    public Vector2 Position;
    public Vector2 AnchorMin;
    public Vector2 AnchorMax;
}

/// <summary>Marks a GUI element the tutorial can point at; the screen registry files it by type.</summary>
public class TutorialElement : BaseGUIBehaviour
{
    public TutorialElementType _type;
    public TutorialElementPositionInfo PosInfo;

    public TutorialElementType Type => _type;

    public virtual void Init()
    {
        var rect = RectTransform;
        if (rect == null) return;
        PosInfo = new TutorialElementPositionInfo
        {
            Size = rect.SizeDelta,
            Position = rect.WorldPosition,
            AnchorMin = rect.AnchorMin,
            AnchorMax = rect.AnchorMax,
        };
    }
}

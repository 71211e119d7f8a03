using Keepwright.Engine.Animation;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>Who stands on the boss screen: the player's two characters and the act's monster.</summary>
public enum RestartNPCTypes
{
    King = 0,
    Buffoon = 1,
    Monster = 2,
}

/// <summary>A figure of the boss screen; the screen plays "idle" and "attack1" on track 0 of its skeleton.</summary>
public class RestartNPC : BaseGUIBehaviour
{
    public RestartNPCTypes _type;
    public SkeletonAnimation? _skeleton;

    public RestartNPCTypes Type => _type;
    public SkeletonAnimation? Skeleton => _skeleton;
}

using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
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
    // the rig stands about 150 units high; the boss screen shows its people large and the boss larger still
    public const float CHARACTER_SCALE = 2.2f;
    public const float MONSTER_SCALE = 3f;
    public const float FIGURE_HEIGHT = 160f;

    public RestartNPCTypes _type;
    public SkeletonAnimation? _skeleton;

    public RestartNPCTypes Type => _type;
    public SkeletonAnimation? Skeleton => _skeleton;

    /// <summary>The rig's skin of a figure: the King's and the Buffoon's own, or the boss of the act.</summary>
    public static string SkinOf(RestartNPCTypes type, int act) => type switch
    {
        RestartNPCTypes.King => nameof(WorkerTypes.King),
        RestartNPCTypes.Buffoon => nameof(WorkerTypes.Buffoon),
        _ => FigureArt.MonsterSkin(act),
    };

    /// <summary>
    /// A figure standing on the bottom centre of its rectangle, idling; the monster of <paramref name="act"/>
    /// faces the player's two from the other side.
    /// </summary>
    public static RestartNPC Build(SceneObject? parent, RestartNPCTypes type, int act = 1)
    {
        float scale = type == RestartNPCTypes.Monster ? MONSTER_SCALE : CHARACTER_SCALE;
        var root = UiBuilder.Node(type == RestartNPCTypes.Monster ? FigureArt.MonsterSkin(act) : type.ToString(), parent)
            .Anchor(0.5f, 0.5f).Pivot(0.5f, 0f).Size(FIGURE_HEIGHT * 0.8f * scale, FIGURE_HEIGHT * scale);
        var npc = root.Object.AddComponent<RestartNPC>();
        npc._type = type;
        var figure = root.AddChild("Figure").Anchor(0.5f, 0f).Pivot(0.5f, 0f).Size(0f, 0f);
        figure.Rect.LocalScale = new Vector3(type == RestartNPCTypes.Monster ? -scale : scale, scale, 1f);
        // a skin resolves its part sprites when it is put on (the rig's default one too), so they are defined first
        foreach (var sprite in FigureArt.PartNames)
            if (!SpriteAtlas.Shared.Contains(sprite)) GameArt.Define(SpriteAtlas.Shared, sprite);
        var skeleton = figure.Object.AddComponent<SkeletonAnimation>();
        npc._skeleton = skeleton;
        skeleton.SkeletonData = FigureArt.Workers;
        skeleton.SetSkin(SkinOf(type, act));
        skeleton.SetAnimation(0, FigureArt.IDLE, true);
        return npc;
    }
}

using Keepwright.Core;

namespace Keepwright.Screens;

/// <summary>One map location's trophy on the player information screen.</summary>
public class TrophyGUI : BaseBehaviour
{
    public int Id { get; protected set; }
    public bool Opened { get; protected set; }

    public virtual void Show(int id, bool opened)
    {
        Id = id;
        Opened = opened;
    }
}

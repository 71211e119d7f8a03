using Keepwright.Core;

namespace Keepwright.Services;

/// <summary>The town's flying crown: shown after its spawn timer, paid by a tap, now and then by an ad.</summary>
public class CrownModel : BaseModel
{
    public virtual bool IsShown => false;

    public virtual void OnPressedCrown() { }

    /// <summary>Shows or hides the crown, only while one is spawned.</summary>
    public virtual void ActivateView(bool flag) { }
}

/// <summary>The flying crown over a timed event's map.</summary>
public class EventCrownModel : BaseModel
{
    public EventCrown? View { get; set; }

    public virtual bool IsShown => false;

    public virtual void OnPressedCrown() { }
}

/// <summary>The ad chest that turns up on the town map.</summary>
public class AdChestModel : BaseModel
{
    public virtual bool IsShown => false;

    /// <summary>Offers the chest's ad of its kind.</summary>
    public virtual void OnPressedCrown() { }

    /// <summary>Takes the chest off the map and starts its pause.</summary>
    public virtual void HideChest() { }
}

using Keepwright.Core;

namespace Keepwright.Services;

/// <summary>The town's flying crown: shown after its spawn timer, paid by a tap, now and then by an ad.</summary>
public class CrownModel : BaseModel
{
    public virtual bool IsShown => false;

    public virtual void OnPressedCrown() { }
}

/// <summary>The flying crown over a timed event's map.</summary>
public class EventCrownModel : BaseModel
{
    public virtual bool IsShown => false;

    public virtual void OnPressedCrown() { }
}

/// <summary>The ad chest that turns up on the town map.</summary>
public class AdChestModel : BaseModel
{
    public virtual bool IsShown => false;

    /// <summary>Offers the chest's ad of its kind.</summary>
    public virtual void OnPressedCrown() { }
}

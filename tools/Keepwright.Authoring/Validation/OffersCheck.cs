using Keepwright.State;
using Keepwright.Economy;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The offers: unique ids, the tutorial step they wait for, the event of a royal pass, their name and picture.</summary>
internal static class OffersCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Offers));
        ctx.Duplicates(g.Offers, o => o.OfferId, nameof(OfferData.OfferId), sheet, "offer");
        var steps = ctx.AllStepIds();
        var events = g.Events.Select(e => e.EventID).ToHashSet();
        foreach (var o in g.Offers)
        {
            if (o.TutorialId != 0 && !steps.Contains(o.TutorialId)) ctx.Fail(o, nameof(o.TutorialId), sheet, $"tutorial step {o.TutorialId} does not exist");
            if (o.Type == OfferTypes.RoyalPass && !events.Contains(o.OfferId)) ctx.Fail(o, nameof(o.OfferId), sheet, $"a RoyalPass offer's id names its event; {o.OfferId} is none");
            ctx.TextKey(o, nameof(o.OfferName), o.OfferName);
            // the store and the HUD draw the picture of the offers family by this name
            if (!o.OfferImage.StartsWith("offers/", StringComparison.Ordinal) || !Keepwright.Core.Art.GameArt.TryGet(o.OfferImage, out _))
                ctx.Fail(o, nameof(o.OfferImage), sheet, $"\"{o.OfferImage}\" is no offer picture the art draws");
        }
    }
}

namespace Halvrick.Meta.Restrictions;

/// <summary>A condition authored on an offer, a product or the restart interstitial; its processor decides it.</summary>
public interface IRestrictionDef
{
}

namespace Busway.Packages.Ads;

/// <summary>Decides how full-screen requests are answered; tests script grants and refusals through it.</summary>
public interface IAdDecider
{
    AdOutcome Decide(AdRequest request);
}

namespace Vantorin.Content.Wiring;

/// <summary>
/// The studio's pages that menu buttons open. Only http and https addresses are ever opened; change them here when
/// the pages move.
/// </summary>
public static class StoreLinks
{
    public const string Website = "https://orvessa.example/";

    /// <summary>Completed with the application's identifier.</summary>
    public const string RatePagePrefix = "https://orvessa.example/rate/";

    public const string SocialPage = "https://orvessa.example/community";
}

using Hearth;
using Vantorin.Data;

namespace Vantorin.Home;

/// <summary>The home's display of the collection: exactly the objects found so far are shown.</summary>
public sealed class FoundObjectsController : Script
{
    public FoundObjectInHome[] foundObjectsInHome = [];

    protected override void Start()
    {
        var found = GameData.Instance?.homeData?.foundObjects ?? [];
        foreach (var shown in foundObjectsInHome)
        {
            shown.Found(false);
        }

        foreach (var entry in found)
        {
            if (!entry.found)
            {
                continue;
            }

            foreach (var shown in foundObjectsInHome)
            {
                if (shown.nameKey == entry.name)
                {
                    shown.Found(true);
                }
            }
        }
    }
}

/// <summary>One object of the collection as it stands in the home.</summary>
public sealed class FoundObjectInHome : Script
{
    public string nameKey = string.Empty;

    /// <summary>The object itself; its stand stays either way.</summary>
    public GameObject? display;

    public void Found(bool isFound) => (display ?? GameObject).SetActive(isFound);
}

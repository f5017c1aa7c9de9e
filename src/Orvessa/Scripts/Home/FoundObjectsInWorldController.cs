using System.Globalization;
using Hearth;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Data.Home;
using Vantorin.Game;

namespace Vantorin.Home;

/// <summary>
/// The objects hidden in the world for the home's collection: reaching one offers a button that takes it, for
/// good. Taken ones are gone from the world at every start; a second copy of an object already taken only vanishes.
/// </summary>
public sealed class FoundObjectsInWorldController : Script
{
    public Button? foundObjectButton;
    public FoundObjectInWorld[] foundObjectsInWorld = [];
    public HomeData.FoundObject[] allObjectsData = [];
    public Text? buttonText;

    private FoundObjectInWorld? offered;

    public bool IsOffering => foundObjectButton is { GameObject.ActiveSelf: true };

    public void PlayerFound(FoundObjectInWorld obj)
    {
        offered = obj;
        foundObjectButton?.GameObject.SetActive(true);
        foundObjectButton?.OnClick.SetListener(() => Take(obj));
    }

    public void PlayerExit(FoundObjectInWorld obj)
    {
        if (offered is not null && offered != obj)
        {
            return;
        }

        offered = null;
        HideButton();
    }

    /// <summary>Takes the object on offer (the button's action; also Enter or the eat key while offered).</summary>
    public void Take(FoundObjectInWorld obj)
    {
        var entry = Array.Find(allObjectsData, e => e.name == obj.nameKey);
        if (entry is null)
        {
            HideButton();
            return;
        }

        if (entry.found)
        {
            obj.Found(true);
            HideButton();
            return;
        }

        entry.found = true;
        int k = 0;
        foreach (var e in allObjectsData)
        {
            if (e.found)
            {
                k++;
            }
        }

        GameState.Instance?.fastMessage?.Write(
            UiTexts.T("foundObject") + " " + UiTexts.T(obj.nameKey) + ". " + UiTexts.T("checkTheObjectAtHome") + " " + UiTexts.T("allFoundObjects")
            + ": " + k.ToString(CultureInfo.InvariantCulture) + "/" + allObjectsData.Length.ToString(CultureInfo.InvariantCulture),
            0.1f);
        GameState.Instance?.FoundItem();
        obj.Found(true);
        GameData.Instance?.saveData?.Save();
        HideButton();
    }

    protected override void Start()
    {
        UiTexts.Show(buttonText, UiTexts.T("foundObjectButton"));
        HideButton();
        allObjectsData = GameData.Instance?.homeData?.foundObjects ?? [];
        foreach (var obj in foundObjectsInWorld)
        {
            obj.Init(this);
        }

        foreach (var entry in allObjectsData)
        {
            if (!entry.found)
            {
                continue;
            }

            foreach (var obj in foundObjectsInWorld)
            {
                if (obj.nameKey == entry.name)
                {
                    obj.Found(true);
                }
            }
        }
    }

    private void HideButton()
    {
        foundObjectButton?.OnClick.RemoveAllListeners();
        foundObjectButton?.GameObject.SetActive(false);
    }
}

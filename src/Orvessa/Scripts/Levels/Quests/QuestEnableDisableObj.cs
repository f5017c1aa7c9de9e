/*
 * Enabling looks up each name in disableForMission and switches the found object off; disabling
 * switches on just the objects remembered in disabledObjs.
 */
using Hearth;

namespace Vantorin.Game;

/// <summary>Hides named scene objects while the quest object exists, and brings them back when it goes.</summary>
public class QuestEnableDisableObj : Script
{
    public string[] disableForMission = [];
    public GameObject?[] disabledObjs = [];

    protected override void OnEnable()
    {
        disabledObjs = new GameObject?[disableForMission.Length];
        for (int i = 0; i < disableForMission.Length; i++)
        {
            var found = GameObject.Find(disableForMission[i]);
            if (found is not null)
            {
                found.SetActive(false);
                // Names that find nothing leave their slot null.
                disabledObjs[i] = found;
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var obj in disabledObjs)
        {
            // Skips empty slots and objects destroyed in the meantime.
            if (obj.IsAlive())
            {
                obj!.SetActive(true);
            }
        }
    }
}

using Hearth;
using Hearth.Simulation;
using Vantorin.Data;
using Vantorin.Data.Home;

namespace Vantorin.Home;

/// <summary>
/// One improvement site of the home: fenced until bought, built after. Walking in shows what it gives and, while it
/// is still for sale, the buy panel.
/// </summary>
public sealed class ImprovementObject : Script
{
    public string improvementName = string.Empty;
    public GameObject? fenceGameObj;
    public GameObject? improvementGameObj;
    public ImprovementController? controller;
    public HomeData.Improvement? improvement;

    private int playerInside;

    public void Bought()
    {
        fenceGameObj?.SetActive(false);
        improvementGameObj?.SetActive(true);
    }

    protected override void Start()
    {
        controller ??= Transform.Parent?.GameObject.GetComponent<ImprovementController>();
        improvement = System.Array.Find(GameData.Instance?.homeData?.improvements ?? [], i => i.name == improvementName);
        fenceGameObj?.SetActive(false);
        improvementGameObj?.SetActive(false);
        if (improvement is null)
        {
            return;
        }

        if (improvement.bought)
        {
            improvementGameObj?.SetActive(true);
        }
        else
        {
            fenceGameObj?.SetActive(true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The player has several colliders: the first in opens the panel, the last out closes it.
        if (!PlayerTouch.IsPlayer(other) || playerInside++ > 0 || improvement is null)
        {
            return;
        }

        controller?.ShowImprovement(improvement, this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerTouch.IsPlayer(other) || playerInside == 0 || --playerInside > 0 || improvement is null)
        {
            return;
        }

        controller?.HideImprovement(improvement);
    }
}

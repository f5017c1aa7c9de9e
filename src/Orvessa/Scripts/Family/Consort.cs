/*
 * Runs a dragon through two states, wild candidate and family consort. At Start the save decides:
 * with a consort on record the object joins a frame later, otherwise it looks up the
 * FamilyController and waits for trigger contacts. Those contacts show or hide the controller's
 * button, and pressing it leads back to MakeFamilyConsort, which adds the member's components and
 * removes the candidate's.
 */
using Hearth;
using Hearth.Simulation;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>
/// A wild dragon the player may court: standing at it offers the button that founds the family. Once the family
/// exists, the same object is the consort for good.
/// </summary>
public sealed class Consort : Script
{
    public GameObject? fx;
    public FamilyController? family;

    private int playerInside;

    public void MakeFamilyConsort(SkillData.CharacterSkills stats)
    {
        if (GetComponent<MateInput>() is null)
        {
            GameObject.AddComponent<MateInput>();
        }

        var upgrade = GetComponent<SkillUpgrade>() ?? GameObject.AddComponent<SkillUpgrade>();
        upgrade.Setup(stats, 0);
        var spawner = FindObjectOfType<FamilySpawner>();
        // The list is checked first, so an object the spawner already holds does not get a second
        // entry.
        if (spawner is not null && !spawner.mates.Exists(m => m.MateObject == GameObject))
        {
            spawner.mates.Add(new MateAndObject(stats, GameObject));
        }

        if (GetComponent<Bot>() is { } bot)
        {
            if (bot.spawner is LevelDependentSpawner levelSpawner)
            {
                levelSpawner.RemoveFromSpawner(bot);
            }

            Destroy(bot);
        }

        if (fx is not null)
        {
            Destroy(fx);
        }

        // Still null when the object joined straight from Start, which returns before looking the
        // controller up.
        family?.ActivateButtonMakeFamily(false);
        // With this component gone the object makes no more offers, and CustomizationMate stops
        // dressing it as a candidate.
        Destroy(this);
    }

    protected override void Start()
    {
        var skills = GameData.Instance?.skillData;
        if (skills is not null && !skills.HasNoCosort)
        {
            // Brought along by the family spawner: join once the spawner has placed this object, so it still
            // finds the bot it hands out.
            StartSequence(JoinNextFrame(skills.GetCharsOfType(SkillData.CharType.Consort)[0]));
            return;
        }

        fx?.SetActive(true);
        family = FindObjectOfType<FamilyController>();
    }

    private System.Collections.IEnumerator JoinNextFrame(SkillData.CharacterSkills stats)
    {
        yield return null;
        MakeFamilyConsort(stats);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Counts overlapping colliders, not visits: the first raises the count from 0 to 1 and
        // acts, a second makes it 2 and returns. The increment stands last so that other objects
        // are not counted.
        if (family is null || other.GetComponentInParent<CharacterStats>() is null || playerInside++ > 0)
        {
            return;
        }

        if (family.CanHaveConsort)
        {
            family.ActivateButtonMakeFamily(true, this);
        }
        else
        {
            family.CantHaveConsort();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Leaving with two colliders goes 2 to 1, which returns, then 1 to 0, which hides the
        // button. The zero test keeps an unmatched exit from driving the count negative.
        if (family is null || other.GetComponentInParent<CharacterStats>() is null || playerInside == 0 || --playerInside > 0)
        {
            return;
        }

        family.ActivateButtonMakeFamily(false);
    }

    protected override void OnDisable()
    {
        // An exit missed while disabled would leave the count above zero, and the next approach
        // would be ignored.
        playerInside = 0;
        // The button is shared, so it is hidden only if this candidate was the last to offer.
        if (family is not null && family.probableConsort == this)
        {
            family.ActivateButtonMakeFamily(false);
        }
    }
}

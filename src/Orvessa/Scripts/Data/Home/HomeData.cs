/*
 * Keeps the home improvements and found objects with their progress flags, which HomeSaveData
 * stores by array position. The bonus of a type is not stored but summed from the bought
 * improvements on each call, so a purchase or a load counts at once.
 */
namespace Vantorin.Data.Home;

/// <summary>Home improvements and the objects found in the world.</summary>
public sealed class HomeData
{
    public bool homeTutorialFinished;
    public Improvement[] improvements = [];
    public FoundObject[] foundObjects = [];

    public enum ImprovementType
    {
        Speed = 0,
        Attack = 1,
        Swim = 2,
        Energy = 3,
        Life = 4,
    }

    /// <summary>Sum of the values of the bought improvements of one type.</summary>
    public int GetAllValueBonusesOfImprovement(ImprovementType type)
    {
        // Values add up: bought Speed entries of 5 and 10 give 15, and a type with none bought
        // gives 0.
        int sum = 0;
        foreach (Improvement improvement in improvements)
        {
            if (improvement.type == type && improvement.bought)
            {
                sum += improvement.improveValue;
            }
        }

        return sum;
    }

    public sealed class Improvement
    {
        public string name = "";
        public ImprovementType type;
        public int improveValue;
        public bool bought;
        public int price;
    }

    public sealed class FoundObject
    {
        public string name = "";
        public bool found;
    }
}

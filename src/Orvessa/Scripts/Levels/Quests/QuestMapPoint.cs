using Hearth;

namespace Vantorin.Game;

/// <summary>What a map marker needs of a quest giver or a quest target: where it is (its transform) and what it is.</summary>
public class QuestMapPoint : Script
{
    public enum Kind
    {
        QuestGiver = 0,
        QuestTarget = 1,
    }

    public Kind kind;
}

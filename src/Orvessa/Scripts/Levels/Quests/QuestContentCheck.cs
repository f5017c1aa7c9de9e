/*
 * Tells whether built quest objects hold enough of what a level counts, returning null when they
 * do and a short reason when they don't. Missing picks the rule by the level's type and leaves the
 * counting to Count, which searches each object and its children. QuestController calls it before
 * a quest may be offered.
 */
using Hearth;
using Vantorin.Data.Levels;

namespace Vantorin.Game;

/// <summary>What each kind of quest needs among its objects to be won at all.</summary>
public static class QuestContentCheck
{
    /// <summary>The first thing the quest lacks, or none.</summary>
    public static string? Missing(Level level, IReadOnlyList<GameObject> objects)
    {
        switch (level)
        {
            case LevelCollectItems items:
            {
                int count = Count<QuestCollectItem>(objects, i => i.itemName == items.itemName);
                return count >= items.needItems ? null : $"{count} of the {items.needItems} items '{items.itemName}'";
            }
            case LevelCollectItemsMultipleKeys keys:
            {
                // Items of any listed name add to one total: with 3 needed, two of one name and
                // one of another are enough.
                int count = Count<QuestCollectItem>(objects, i => Array.IndexOf(keys.itemName, i.itemName) >= 0);
                return count >= keys.needItems ? null : $"{count} of the {keys.needItems} items '{string.Join("/", keys.itemName)}'";
            }
            case LevelRace:
                // A race passes with checkpoints already in its array or with RacePoint components
                // beneath it.
                return Count<RaceQuest>(objects, r => r.points.Length > 0 || r.GetComponentsInChildren<RacePoint>(includeInactive: true).Length > 0) > 0
                    ? null : "no race with checkpoints";
            case LevelReachPoint:
                return Count<QuestReachPoint>(objects, _ => true) > 0 ? null : "no point to reach";
            case LevelScores or LevelScoresTime:
                return Count<QuestScoreTarget>(objects, t => t.board is not null || t.GetComponentInParent<QuestScoreBoard>() is not null) > 0
                    ? null : "no target with a score board";
            case LevelMiniGame:
                return Count<QuestBeaconGame>(objects, g => g.Count > 0) > 0 ? null : "no game content";
            case LevelDestruction:
                return Count<QuestDestructible>(objects, _ => true) > 0 ? null : "nothing to destroy";
            // A kill quest without objects of its own, or without a special name, falls through to
            // the default and passes.
            case LevelKill kill when objects.Count > 0 && kill.needToKillSpecialName:
            {
                int count = Count<AnimalBot>(objects, b => b.GameObject.Name.Contains(kill.specialName, StringComparison.Ordinal));
                // At least one matching creature is required, even when needKills is 0.
                return count >= Math.Max(1, kill.needKills) ? null : $"{count} of the {kill.needKills} creatures '{kill.specialName}'";
            }
            default:
                return null;
        }
    }

    private static int Count<T>(IReadOnlyList<GameObject> objects, Func<T, bool> accept) where T : class
    {
        int n = 0;
        foreach (var go in objects)
        {
            // Inactive components must be included, because QuestController builds the objects
            // under an inactive holder and would otherwise count none.
            foreach (var c in go.GetComponentsInChildren<T>(includeInactive: true))
            {
                if (accept(c))
                {
                    n++;
                }
            }
        }

        return n;
    }
}

using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// The quest variant of the aggressive animal: it waits where the quest put it while the player is far away, its
/// kill counts 2 s after the killing hit, and it leaves the world one frame after dying instead of lying as a corpse.
/// </summary>
public class AnimalBotQuest : AnimalBot
{
    public const float FREEZE_DISTANCE = 30f;
    public const float KILL_REPORT_DELAY = 2f;

    private static readonly WaitSeconds checkWait = new(1f);
    private static readonly WaitSeconds reportWait = new(KILL_REPORT_DELAY);

    public float initialSpeed;
    public bool farFromPlayerBlock;

    protected override void OnEnable()
    {
        base.OnEnable();
        initialSpeed = botSettings.Speed;
        farFromPlayerBlock = false;
        StartSequence(FreezeCheck());
    }

    protected override float GetSpeed() => farFromPlayerBlock ? 0f : botSettings.Speed;

    protected override void Died() => StartSequence(LeaveNextFrame());

    private IEnumerator LeaveNextFrame()
    {
        yield return null;
        GameObject.SetActive(false);
    }

    protected override void AddBotKilled() => StartSequence(ReportLater());

    private IEnumerator ReportLater()
    {
        yield return reportWait;
        base.AddBotKilled();
    }

    private IEnumerator FreezeCheck()
    {
        yield return checkWait;
        while (GameObject.ActiveInHierarchy)
        {
            var player = WorldPlayer.Model;
            if (player is not null && agent is not null)
            {
                bool far = Vector3.Distance(Transform.Position, player.Position) > FREEZE_DISTANCE;
                agent.Enabled = !far;
                agent.Speed = far ? 0f : botSettings.Speed;
                farFromPlayerBlock = far;
            }

            yield return checkWait;
        }
    }
}

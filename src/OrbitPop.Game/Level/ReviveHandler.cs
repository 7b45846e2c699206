using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Level;

/// <summary>The one revive of a level: more moves and a new shot queue, the cluster left as it is.</summary>
public sealed class ReviveHandler : Behaviour
{
    /// <summary>Real seconds from paying to the revive.</summary>
    public const float ReviveDelay = 0.2f;

    public static ReviveHandler? Instance;

    public RevolvingShooter? _revolvingShooter;

    public bool isReviveValid = true;

    protected override void Awake()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
        isReviveValid = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => isReviveValid = true;

    public void DelayedRevive() => StartRoutine(DelayedReviveRoutine());

    // Real time: the earn-moves pop-up has game time stopped until the revive closes it.
    private IEnumerator DelayedReviveRoutine()
    {
        yield return new WaitForSecondsRealtime(ReviveDelay);
        ReviveNew();
    }

    public void ReviveNew()
    {
        isReviveValid = false;
        RevolvingShooter.BubbleToShoot = null;
        RevolvingShooter.RemainingMovesCount = RevolvingShooter.RemainingMovesCount
            + HandleBubbleGroups.BubbleGroups.Count + RevolvingShooter.MovesOnTopOfGroups;
        HandleBubbleGroups.UpdateShooterList();
        var shooter = _revolvingShooter is { IsAlive: true } s ? s : FindObjectOfType<RevolvingShooter>();
        shooter?.RestartPlaceOnShooterWhenReady();

        var ender = LevelEnder.Instance;
        ender?.CloseEarnMovesPanel();
        ender?.ResumePlay();
        if (Actions.EarnMovesSuccess.HasSubscribers) Actions.EarnMovesSuccess.Raise();
    }
}

using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter.Barriers;

/// <summary>A test barrier that switches itself off a few seconds after it was switched on.</summary>
public sealed class Barrier : Behaviour
{
    /// <summary>Seconds a barrier stays up.</summary>
    public const float ShownSecs = 3f;

    private float _timeForDeactivating;
    /// <summary>Frames since it was switched on; 0 until its first frame.</summary>
    public int counter;

    protected override void Update()
    {
        if (counter == 0) _timeForDeactivating = Time.time;
        counter++;
        if (Time.time - _timeForDeactivating > ShownSecs)
        {
            counter = 0;
            gameObject.SetActive(false);
        }
    }
}

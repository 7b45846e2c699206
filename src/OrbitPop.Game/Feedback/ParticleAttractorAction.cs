using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Feedback;

/// <summary>A counter that coin particles are drawn into: each arrival shows the coins with a small punch.</summary>
public sealed class ParticleAttractorAction : Behaviour
{
    private const float Punch = 0.2f;
    private const float PunchSeconds = 0.1f;
    private const int PunchVibrato = 1;
    private const float PunchElasticity = 0.5f;

    public Label? text;
    private TweenHandle _punch;

    protected override void Awake() => text ??= GetComponent<Label>();

    /// <summary>Called by the attractor when a particle reaches the counter.</summary>
    public void OnParticleArrived()
    {
        if (text is not null)
        {
            text.text = (LoadedData.Data?.totalCoinCount ?? 0).ToString(CultureInfo.InvariantCulture);
            if (_punch is not { IsActive: true })
            {
                var t = text.transform;
                _punch = t.DOPunchScale(new Vector3(Punch), PunchSeconds, PunchVibrato, PunchElasticity);
            }
        }
        Actions.CoinMoveToCounterFinished.Raise();
    }
}

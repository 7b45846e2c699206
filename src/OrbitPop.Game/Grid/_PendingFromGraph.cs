using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Grid
{
    public partial class BubbleManager
    {
        // TODO(pop): the pop sequence owns the pop effect; remove this once it lands.
        public void ShowPopEffectAt(Vector3 position, Vector3 velocity, float angularVelocity, Color color)
        {
        }
    }
}

namespace OrbitPop.Game.Pop
{
    // TODO(pop): the drop search owns this (shared by all bubbles dropped together); remove once it lands.
    public partial class DropNode
    {
    }
}

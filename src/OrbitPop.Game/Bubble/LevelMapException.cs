namespace OrbitPop.Game.Bubble;

/// <summary>A level map that cannot be built; the message says what is wrong and where.</summary>
public sealed class LevelMapException : Exception
{
    public LevelMapException(string message) : base(message)
    {
    }
}

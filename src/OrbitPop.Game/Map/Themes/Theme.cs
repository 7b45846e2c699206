namespace OrbitPop.Game.Map;

/// <summary>The four looks of the levels, in blocks of ten: Cloud, Winter, Desert, Grass, then again.</summary>
public enum Theme { Winter = 0, Desert = 1, Grass = 2, Cloud = 3 }

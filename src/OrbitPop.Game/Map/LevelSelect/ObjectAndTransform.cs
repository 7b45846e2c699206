using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>One item the scroll culling switches on and off: its object, its rect, and the slot whose height it has.</summary>
public readonly record struct ObjectAndTransform(GameObject Target, RectTransform Transform, RectTransform Slot);

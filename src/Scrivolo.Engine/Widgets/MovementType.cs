namespace Scrivolo.Engine.Widgets;

/// <summary>How a scroll view treats its content's edges: free, springing back, or held inside.</summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

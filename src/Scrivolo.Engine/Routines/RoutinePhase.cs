namespace Scrivolo.Engine.Routines;

/// <summary>When in the frame routines are stepped: after Update, or after drawing.</summary>
public enum RoutinePhase { Frame, EndOfFrame }

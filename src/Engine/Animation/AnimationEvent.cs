namespace Flagfall.Engine;

/// <summary>A call an animation clip makes at one of its times: a method name and an optional argument.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, object? Argument);

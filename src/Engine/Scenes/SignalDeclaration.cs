namespace Engine.Scenes;

/// <summary>Marks a signal type as declared on a scene's bus.</summary>
public sealed record SignalDeclaration(Type SignalType);

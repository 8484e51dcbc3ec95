namespace GameEventSystem;

/// <summary>A handler that hears every simple event and is told which one was sent.</summary>
public delegate void OnSimpleEventAll(SimpleEvent simpleEvent);

namespace GameEventSystem;

/// <summary>A handler of one simple event.</summary>
public delegate void OnSimpleEvent();

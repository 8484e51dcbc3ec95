namespace GameEventSystem;

/// <summary>A handler of the typed events of one payload type.</summary>
public delegate void OnEvent<T>(T e) where T : EventManager.Event;

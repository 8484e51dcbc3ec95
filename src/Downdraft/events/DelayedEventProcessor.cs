namespace GameEventSystem;

/// <summary>Delivers the queued payloads of one type; one per type, so the flush set holds it once.</summary>
public delegate void DelayedEventProcessor();

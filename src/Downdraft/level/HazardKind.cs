namespace Downdraft.Level;

/// <summary>What a hazard looks like; each kind has its picture and collider shape. Names are as authored.</summary>
public enum HazardKind
{
    bar,
    blade,
    arm,
    door,
    spikes,
    mine,
}

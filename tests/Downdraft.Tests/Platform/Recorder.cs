/*
 * Turns the engine's lifecycle calls into list entries, so a test can compare the order in which
 * they came. Each recorder starts with a list of its own; sharing takes assigning one list to
 * several.
 */
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

/// <summary>Writes each moment it gets, as "label.Moment", to a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> journal = [];
    public string label = "";
    /// <summary>
    /// Off by default, so frames and physics steps add nothing unless a test asks.
    /// </summary>
    public bool recordFrames;

    protected override void Awake() => journal.Add(label + ".Awake");

    protected override void OnEnable() => journal.Add(label + ".OnEnable");

    protected override void Start()
    {
        journal.Add(label + ".Start");
    }

    protected override void Update()
    {
        if (recordFrames)
        {
            journal.Add(label + ".Update");
        }
    }

    protected override void FixedUpdate()
    {
        if (recordFrames)
        {
            journal.Add(label + ".FixedUpdate");
        }
    }

    protected override void OnDisable() => journal.Add(label + ".OnDisable");

    protected override void OnDestroy() => journal.Add(label + ".OnDestroy");
}

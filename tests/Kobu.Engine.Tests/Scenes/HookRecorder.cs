/*
 * Turns the lifecycle hooks of a behaviour into lines of text, "name:hook", appended to a list in
 * the order they arrive. A test reads that list to check which hooks ran and when.
 */
namespace Kobu.Engine.Tests.Scenes;

using Kobu.Engine.Scenes;

/// <summary>Writes every hook it receives, with its object's name, into a shared journal.</summary>
public class HookRecorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with a list of its own; the order across several objects shows only
    /// when they are given the same one.
    /// </summary>
    public List<string> Journal = new();
    public bool ThrowInUpdate;

    protected internal override void Awake() => Journal.Add($"{Name}:created");
    protected internal override void OnEnable() => Journal.Add($"{Name}:enabled");
    protected internal override void Start() => Journal.Add($"{Name}:start");
    protected internal override void Update()
    {
        // Written before the throw, so a failing frame still leaves its entry.
        Journal.Add($"{Name}:frame");
        if (ThrowInUpdate)
        {
            throw new InvalidOperationException("boom");
        }
    }

    protected internal override void FixedUpdate() => Journal.Add($"{Name}:step");
    protected internal override void LateUpdate() => Journal.Add($"{Name}:late");
    protected internal override void OnDisable() => Journal.Add($"{Name}:disabled");
    protected internal override void OnDestroy() => Journal.Add($"{Name}:destroyed");
    protected internal override void OnTriggerEnter(TriggerVolume other) => Journal.Add($"{Name}:trigger:{other.Name}");
}

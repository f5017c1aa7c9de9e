/*
 * Supplies scripts that tests attach to objects to observe the engine's calls: one notes each call
 * by name, the other only counts.
 */
using System.Collections;
using Hearth.Timing;

namespace Hearth.Tests.Core;

/// <summary>A script that writes every lifecycle call it receives into a shared journal.</summary>
public sealed class Recorder : Script
{
    /// <summary>
    /// Starts as a list of its own, so calls received before a test assigns a shared list are kept
    /// there and not seen by the test.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";

    /// <summary>
    /// The label is read at the time of the call: with Label "a" an Awake is noted as "a.Awake".
    /// </summary>
    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Nothing runs until the iterator is first advanced. That notes "begin"; the next advance
    /// notes "frame" and ends it.
    /// </summary>
    public IEnumerator Frames(string tag)
    {
        Note(tag + ":begin");
        yield return null;
        Note(tag + ":frame");
    }
}

/// <summary>Counts calls without recording strings, for loops that run many frames.</summary>
public sealed class Counter : Script
{
    public int Updates, Fixeds, Starts;
    protected override void Start() => Starts++;
    protected override void Update() => Updates++;
    protected override void FixedUpdate() => Fixeds++;
}

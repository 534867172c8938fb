/*
 * Turns each callback into a text entry such as "a.Update", so that tests can compare the sequence
 * of calls as a list of strings. Recorders given the same Journal write into one list, where Label
 * tells them apart. The hooks let a test act from inside Awake, Update or the quit callback
 * without a new class.
 */
using System.Collections;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Journal = new();

    public string Label = "r";

    public Action<Recorder>? OnAwake;

    public Action<Recorder>? OnUpdate;

    public Action<Recorder>? OnQuit;

    protected override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        // The hook runs after the entry is written, so whatever it causes, such as another
        // object's Awake, lands behind this one in the journal.
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected override void Update()
    {
        Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    /// <summary>
    /// A bool is formatted as True or False, hence the entries "a.Focus(True)" and
    /// "a.Focus(False)".
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Label}.Focus({hasFocus})");

    protected override void OnApplicationQuit()
    {
        Journal.Add($"{Label}.Quit");
        OnQuit?.Invoke(this);
    }

    protected override void OnCollisionEnter(Collision collision) => Journal.Add($"{Label}.CollisionEnter");

    protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Label}.TriggerEnter");

    /// <summary>
    /// An iterator, so "begin" is written at the first step and not when Run is called. Each wait
    /// is handed to whoever drives it, and the frame of resumption is noted: one wait begun in
    /// frame 3 and resumed in frame 4 gives begin@3, resumed@4 and end.
    /// </summary>
    public IEnumerator Run(IEnumerable<object?> waits, string name)
    {
        Journal.Add($"{name}:begin@{World!.Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            Journal.Add($"{name}:resumed@{World!.Time.FrameCount}");
        }

        Journal.Add($"{name}:end");
    }
}

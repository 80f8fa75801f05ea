/*
 * Turns the engine's lifecycle callbacks into text lines, so that a test can compare the order of
 * calls with an expected list. Every override goes through Note, which appends label and call name
 * to Journal.
 */
using Tessary.Engine;

namespace Tessary.Engine.Tests;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Give several recorders the same list to get one interleaved order across objects; by default
    /// each has its own.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    private void Note(string call) => Journal.Add($"{Label}.{call}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnApplicationQuit() => Note("quit");
}

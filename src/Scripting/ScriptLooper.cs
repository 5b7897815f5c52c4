using Qmx.Engine;

namespace Qmx.Scripting;

/// <summary>
/// Drives the scripts' per-frame hooks (<c>Looper.Add("Update", fn)</c> and the other phases)
/// from the engine's loop. Put it on the script host's entry object and give it the host.
/// </summary>
public sealed class ScriptLooper : Component
{
    public LuaHost? Host { get; set; }

    protected override void Update() => Step(LooperPhase.Update, World.Time.DeltaTime);

    protected override void LateUpdate() => Step(LooperPhase.LateUpdate, World.Time.DeltaTime);

    protected override void FixedUpdate() => Step(LooperPhase.FixedUpdate, World.Time.FixedDeltaTime);

    private void Step(LooperPhase phase, double seconds)
    {
        if (Host is { IsDisposed: false } host)
            host.StepLooper(phase, seconds);
    }
}

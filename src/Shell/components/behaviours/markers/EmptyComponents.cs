using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

// Components the templates carry without behaviour of their own: kept so that those templates load.

/// <summary>Marks a frame-rate readout in a template.</summary>
public sealed class GetFps : Component;

/// <summary>Marks a group whose offset the scripts set.</summary>
public sealed class GroupOffset : Component;

/// <summary>Marks a logging point in a template; registered under the name "Log".</summary>
public sealed class LogComponent : Component
{
    public const string TemplateName = "Log";
}

/// <summary>A plain button of the hall's screens (its per-frame step does nothing, so it takes none).</summary>
public class BaseBtn : Button;

/// <summary>An empty record of picture names (templates carry it; nothing reads it).</summary>
public sealed record Images;

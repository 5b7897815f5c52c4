namespace Qmx.Engine.Templates;

/// <summary>A template that cannot be loaded: names the template, the node (path from the root) and the field.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string template, string nodePath, string? field, string problem, Exception? inner = null)
        : base(Format(template, nodePath, field, problem), inner)
    {
        Template = template;
        NodePath = nodePath;
        Field = field;
        Problem = problem;
    }

    public string Template { get; }
    public string NodePath { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Format(string template, string nodePath, string? field, string problem) =>
        field is null
            ? $"Template \"{template}\", node \"{nodePath}\": {problem}"
            : $"Template \"{template}\", node \"{nodePath}\", field \"{field}\": {problem}";
}

/*
 * Measures, with allocations, one step of a world of 2,000 updating objects and one copy of a
 * 500-node template. Each benchmark has its own targeted set-up and clean-up, so neither pays for
 * the other's world.
 */
using BenchmarkDotNet.Attributes;
using Qmx.Engine;
using Qmx.Engine.Templates;

namespace Qmx.Bench.Engine;

/// <summary>Careful runs of the engine's figures (dotnet run -c Release --project bench -- --filter *EngineBenchmarks*).</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private World _frameWorld = null!;
    private World _templateWorld = null!;
    private Template _template = null!;
    private SceneObject _parent = null!;

    [GlobalSetup(Target = nameof(Frame2000Objects))]
    public void SetUpFrame() => _frameWorld = EngineScenes.FrameWorld(2000);

    [GlobalCleanup(Target = nameof(Frame2000Objects))]
    public void CleanUpFrame() => _frameWorld.Dispose();

    [GlobalSetup(Target = nameof(Instantiate500Nodes))]
    public void SetUpTemplate()
    {
        // The world is created first because the canvas is made without naming one.
        _templateWorld = World.CreateHeadless();
        _template = EngineScenes.ScreenTemplate(500);
        _parent = SceneObject.CreateUI("Canvas");
    }

    [GlobalCleanup(Target = nameof(Instantiate500Nodes))]
    public void CleanUpTemplate() => _templateWorld.Dispose();

    [Benchmark]
    public void Frame2000Objects() => _frameWorld.Step(1.0 / 60);

    /// <summary>
    /// Destroying the copy keeps the canvas from filling up between calls, so this figure covers
    /// both the copy and its removal.
    /// </summary>
    [Benchmark]
    public void Instantiate500Nodes() => SceneObject.DestroyImmediate(_template.Instantiate(_parent.Transform));
}

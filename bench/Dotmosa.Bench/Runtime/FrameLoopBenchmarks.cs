using BenchmarkDotNet.Attributes;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Bench.Runtime;

/// <summary>One frame of a scene full of objects that do nothing each frame: the loop's own cost per object.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int ObjectCount = 10_000;
    private const float FrameSeconds = 1f / 60;

    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        for (int i = 0; i < ObjectCount; i++)
            _scene.CreateObject($"Idle{i}").AddComponent<Idle>();
        _scene.Step(FrameSeconds);
    }

    [Benchmark]
    public void StepTenThousandIdleObjects() => _scene.Step(FrameSeconds);

    private sealed class Idle : Component
    {
        protected override void Update()
        {
        }
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Benchmarks;

/// <summary>One frame of a scene holding 2,000 active pooled objects.</summary>
[MemoryDiagnoser]
public class PoolFrameBenchmarks
{
    private const string MoverPath = "Prefabs/Bench/PooledMover";
    private const string SteppedPath = "Prefabs/Bench/PooledStepped";
    private const float Frame = 1f / 60f;

    [Params(2000)]
    public int Count;

    [Params("Update", "UpdateManager")]
    public string Driver = "Update";

    private HeadlessHost? _host;

    public sealed class PooledMover : Component
    {
        public Vector3 velocity = new(1, 0.5f, 0);
        protected override void Update() => transform.localPosition += velocity * Time.deltaTime;
    }

    public sealed class PooledStepped : Component, IUpdateManager
    {
        public Vector3 velocity = new(1, 0.5f, 0);
        protected override void OnEnable() => UpdateManager.Instance.Register(this);
        protected override void OnDisable() => UpdateManager.Instance.Unregister(this);
        public void UpdateMe() => transform.localPosition += velocity * Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        TemplateRegistry.Register(MoverPath, () => { var go = new GameObject("Mover"); go.AddComponent<PooledMover>(); return go; });
        TemplateRegistry.Register(SteppedPath, () => { var go = new GameObject("Stepped"); go.AddComponent<PooledStepped>(); return go; });
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost(Frame);
        var template = Resources.Load<GameObject>(Driver == "Update" ? MoverPath : SteppedPath)!;
        var pool = PoolingManager.Instance;
        for (int i = 0; i < Count; i++)
        {
            var pos = new Vector3(i % 50, i / 50, 0);
            if (Driver == "Update") pool.Show<PooledMover>(template, pos);
            else pool.Show<PooledStepped>(template, pos);
        }
        _host.Step(5); // starts done, lists settled
    }

    [Benchmark]
    public void Step() => Runtime.Current.Loop.Step(Frame);
}

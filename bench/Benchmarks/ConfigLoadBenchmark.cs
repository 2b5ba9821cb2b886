using BenchmarkDotNet.Attributes;
using Engine;
using Game.Bus.Config;

namespace Benchmarks;

/// <summary>Start-up cost of reading every configuration table from the shipped content.</summary>
[MemoryDiagnoser]
public class ConfigLoadBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Resources.ClearOverrides();
    }

    [Benchmark]
    public int LoadAllData()
    {
        DataManager.ClearAll();
        DataManager.LoadAllData();
        return DataManager.StageSkillRate.Count;
    }

    [Benchmark]
    public bool ValidateShippedContent()
    {
        DataManager.ClearAll();
        return ConfigValidation.Validate().IsValid;
    }
}

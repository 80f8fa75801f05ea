/*
 * Finds the benchmark methods by reflection and turns each into a test case, identified by type
 * and method name. The test makes a fresh instance and calls set-up, benchmark and clean-up in
 * order, with Call choosing the methods that apply.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Tessary.Engine;

namespace Tessary.Game.Tests.Benchmarks;

/// <summary>Every benchmark sets up and runs once as the benchmark runner would, so none fails only when someone measures.</summary>
public sealed class BenchmarkTests
{
    public static TheoryData<string, string> Benchmarks()
    {
        var data = new TheoryData<string, string>();
        // ScanBenchmark only serves to find the assembly. GetMethods returns public methods, so a
        // benchmark must be public to be listed.
        foreach (var type in typeof(Tessary.Bench.ScanBenchmark).Assembly.GetTypes())
            foreach (var method in type.GetMethods())
                if (method.GetCustomAttribute<BenchmarkAttribute>() is not null) data.Add(type.FullName!, method.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Benchmarks))]
    public void The_benchmark_sets_up_runs_and_cleans_up(string typeName, string benchmark)
    {
        var type = typeof(Tessary.Bench.ScanBenchmark).Assembly.GetType(typeName)!;
        var instance = Activator.CreateInstance(type)!;
        try
        {
            Call<GlobalSetupAttribute>(instance, benchmark);
            Call<IterationSetupAttribute>(instance, benchmark);
            // Invoked with no arguments, so a benchmark must take none.
            type.GetMethod(benchmark)!.Invoke(instance, null);
            Call<IterationCleanupAttribute>(instance, benchmark);
            Call<GlobalCleanupAttribute>(instance, benchmark);
        }
        finally
        {
            // In a finally so that a runtime left current by a failing benchmark does not reach
            // later tests.
            Runtime.SetCurrent(null);
        }
    }

    /// <summary>The set-up or clean-up methods of this kind that apply to <paramref name="benchmark"/>.</summary>
    private static void Call<T>(object instance, string benchmark) where T : TargetedAttribute
    {
        // An attribute without targets applies to every benchmark of its class; one with targets
        // applies only to those it names.
        foreach (var method in instance.GetType().GetMethods())
            if (method.GetCustomAttribute<T>() is { } step && (step.Targets.Length == 0 || step.Targets.Contains(benchmark)))
                method.Invoke(instance, null);
    }
}

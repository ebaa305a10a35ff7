using System.Globalization;
using BenchmarkDotNet.Attributes;
using Modules.Patterns;

namespace Flagfall.Bench;

/// <summary>
/// The amount type on the values a session handles: a coin balance in the millions, a mission
/// reward in the thousands, a lucky-spin multiplier.
/// </summary>
[MemoryDiagnoser]
public class BigNumberBench
{
    private BigNumber coins = null!;
    private BigNumber reward = null!;
    private BigNumber multiplier = null!;

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        coins = BigNumber.Parse("1.234M");
        reward = new BigNumber(12_500);
        multiplier = new BigNumber(3);
    }

    [Benchmark]
    public BigNumber AddAcrossGroups() => coins + reward;

    [Benchmark]
    public BigNumber AddSameGroup() => reward + reward;

    [Benchmark]
    public BigNumber MultiplyByAmount() => reward * multiplier;

    [Benchmark]
    public BigNumber MultiplyByDouble() => reward * 1.5;

    [Benchmark]
    public string Format() => coins.ToString(5);
}

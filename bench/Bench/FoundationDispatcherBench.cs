/*
 * Measures one Trigger call on an id with 1,000 bindings, which Setup makes beforehand on the
 * dispatcher taken from EventDispatcherAOT.Ins. The handlers just bump a counter, so the time is
 * mostly dispatch.
 */
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Trigger of one id with 1,000 listeners (goal: no allocation).</summary>
[MemoryDiagnoser]
[Config(typeof(FoundationInProcessConfig))]
public class FoundationDispatcherBench
{
    private EventDispatcherAOT _bus = null!;
    private readonly object _args = new();
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        _bus = EventDispatcherAOT.Ins;
        Action<object?> withArg = _ => _calls++;
        Action plain = () => _calls++;
        for (int i = 0; i < 1000; i++)
        {
            // Even rounds bind the handler with an argument, odd ones the plain one: 500 each.
            if (i % 2 == 0)
                _bus.BindOrlux(77, withArg, new object());
            else
                _bus.BindOrlux(77, plain, new object());
        }
    }

    [Benchmark]
    public void Trigger1000() => _bus.Trigger(77, _args);
}

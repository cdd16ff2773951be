using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>A component whose operations write their names into a shared list, in call order.</summary>
internal sealed class OperationRecorder : Component
{
    public OperationRecorder(string id, List<string> calls) { Id = id; Calls = calls; }
    public string Id { get; }
    public List<string> Calls { get; }
    public Action? OnPing { get; set; }

    public void Ping() { Calls.Add(Id + ".Ping"); OnPing?.Invoke(); }
    public void Pong() => Calls.Add(Id + ".Pong");
    public void Late() => Calls.Add(Id + ".Late");

    public void WithArgument(int n) => Calls.Add(Id + n);
    public int ReturnsValue() => 1;
    private void Hidden() => Calls.Add("hidden");
    public void UsesHidden() => Hidden();
}

/// <summary>Game time that a test moves by hand.</summary>
internal sealed class ManualClock
{
    public double Now;
    public Func<double> Read => () => Now;
}

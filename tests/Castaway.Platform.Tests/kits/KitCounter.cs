using Castaway.Platform;

namespace Castaway.Platform.Tests.Kits;

/// <summary>Counts the calls that scene events, signals and animation events make to it.</summary>
public sealed class KitCounter : Behaviour
{
    public List<string> calls = new();

    public void Damaged() => calls.Add("damaged");
    public void Died() => calls.Add("died");
    public void Step() => calls.Add("step");
    public void Hit(int amount) => calls.Add("hit " + amount);
    public void Opened() => calls.Add("opened");
    public void Signal() => calls.Add("signal");
    public void Done() => calls.Add("done");

    public int Count(string call) => calls.Count(c => c == call);
}

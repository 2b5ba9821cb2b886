using Engine;

namespace Game.Core;

/// <summary>
/// One call made after a delay of game time on a host's kept routines, as often as asked and overlapping:
/// delayed salvo sounds and extra salvos come at nearly every salvo, and a closure and a routine each would
/// be made for every one. The call is made only while the host stays shown, as with the delay helpers.
/// </summary>
public sealed class DelayedCalls<T>
{
    private readonly Component _host;
    private readonly Action<T> _call;
    private readonly RoutinePool<Later> _pending;

    public DelayedCalls(Component host, Action<T> call)
    {
        _host = host;
        _call = call;
        _pending = new RoutinePool<Later>(() => new Later(this));
    }

    public void After(float seconds, T argument)
    {
        // Only the host's own flag is checked, as the delay helpers do.
        if (!_host.gameObject.activeSelf) return;
        var later = _pending.Take();
        later.Delay = seconds;
        later.Argument = argument;
        _host.StartCoroutine(later);
    }

    private sealed class Later(DelayedCalls<T> owner) : ReusableRoutine
    {
        public float Delay;
        public T Argument = default!;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Seconds(Delay);
                    return true;
                case 1:
                    Step = 2;
                    var a = Argument;
                    Argument = default!;
                    owner._call(a);
                    return false;
                default:
                    return false;
            }
        }
    }
}

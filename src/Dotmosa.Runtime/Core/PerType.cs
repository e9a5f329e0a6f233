namespace Dotmosa.Runtime.Core;

/// <summary>
/// What reflection tells of a type, learnt at its first use and shared by every scene on any thread. A plain map
/// under a lock: a concurrent one would load its library at every start for these small tables.
/// </summary>
internal sealed class PerType<T>(Func<Type, T> learn)
    where T : class
{
    private readonly Dictionary<Type, T> _learnt = [];

    public T Of(Type type)
    {
        lock (_learnt)
        {
            if (!_learnt.TryGetValue(type, out T? value))
                _learnt[type] = value = learn(type);
            return value;
        }
    }
}

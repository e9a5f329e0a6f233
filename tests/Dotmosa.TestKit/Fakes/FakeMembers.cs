namespace Dotmosa.Tests.Fakes;

/// <summary>The scripted fields and methods of one fake class or object; a method is journalled before its body runs, so a throwing one shows too.</summary>
public sealed class FakeMembers(FakeJava java, string owner)
{
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    public void SetField(string name, object? value) => _fields[name] = value;

    /// <param name="body">The method's result from its arguments; null for a method that returns nothing.</param>
    public void SetMethod(string name, Func<object?[], object?>? body) => _methods[name] = body ?? (_ => null);

    public bool TryGet(string field, out object? value) => _fields.TryGetValue(field, out value);

    public bool TryCall(string method, object?[] args, out object? result)
    {
        if (!_methods.TryGetValue(method, out Func<object?[], object?>? body))
        {
            result = null;
            return false;
        }
        java.Record(owner + "." + method, args);
        result = body(args);
        return true;
    }
}

namespace Dotmosa.Runtime.Services.Java;

/// <summary>
/// The fields and methods that a desktop stand-in answers for, dispatched by name: override <see cref="Get"/> and
/// <see cref="Call"/> with a switch over the names the app uses and fall back to the base, which fails as Java
/// would. Arguments arrive as the app passed them, with object handles replaced by their <see cref="JavaInstance"/>.
/// </summary>
public abstract class JavaMembers
{
    /// <summary>The value of a field: a number, a string, a <see cref="JavaInstance"/> for an object, or null.</summary>
    /// <exception cref="JavaException">NoSuchFieldError, unless overridden for the field.</exception>
    public virtual object? Get(string field) => throw JavaException.NoSuchField(field);

    /// <summary>Runs a method and returns its result, or null for a void method.</summary>
    /// <exception cref="JavaException">NoSuchMethodError, unless overridden for the method.</exception>
    public virtual object? Call(string method, object?[] args) => throw JavaException.NoSuchMethod(method);

    /// <summary>Argument <paramref name="index"/> as a T; a call with other arguments fails as a call to another overload would.</summary>
    /// <exception cref="JavaException">NoSuchMethodError: the argument is missing or of another type.</exception>
    protected static T Arg<T>(object?[] args, int index, string method)
    {
        ArgumentNullException.ThrowIfNull(args);
        return index < args.Length && TryAs(args[index], out T value)
            ? value
            : throw JavaException.NoSuchMethod($"{method} (argument {index} is not a {typeof(T).Name})");
    }

    /// <summary>The value as a T, where null passes for any reference type, as Java's null does.</summary>
    internal static bool TryAs<T>(object? value, out T result)
    {
        switch (value)
        {
            case T typed:
                result = typed;
                return true;
            case null when default(T) is null:
                result = default!;
                return true;
            default:
                result = default!;
                return false;
        }
    }
}

namespace Dotmosa.Runtime.Services.Java;

/// <summary>
/// A failure on the Java side of the bridge, with the Java error's name leading the message, such as
/// "ClassNotFoundException: com.example.Missing" or "NoSuchMethodError: startAfter".
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message) : base(message)
    {
    }

    public JavaException(string message, Exception innerException) : base(message, innerException)
    {
    }

    public static JavaException ClassNotFound(string className) => new("ClassNotFoundException: " + className);

    public static JavaException NoSuchMethod(string method) => new("NoSuchMethodError: " + method);

    public static JavaException NoSuchField(string field) => new("NoSuchFieldError: " + field);
}

using System.Globalization;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Tests.Fakes;

/// <summary>
/// A Java bridge whose classes and objects the test scripts. Every scripted method call and constructor call is
/// journalled in order as "Short.method(arg, ...)" or "new Short(arg, ...)", where Short is the class name after its
/// package (an object's label for its methods); objects are shown by their labels. Field reads are not journalled.
/// </summary>
public sealed class FakeJava
{
    private readonly List<string> _calls = [];

    public JavaBridge Bridge { get; } = new();

    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Registers a scripted class under its full name; unscripted members fail as Java would.</summary>
    public FakeJavaClass Class(string fullName) => Register(fullName, new FakeJavaClass(this, fullName[(fullName.LastIndexOf('.') + 1)..]));

    public FakeJavaObject Object(string label) => new(this, label);

    internal void Record(string member, object?[] args) =>
        _calls.Add(member + "(" + string.Join(", ", args.Select(Describe)) + ")");

    private FakeJavaClass Register(string fullName, FakeJavaClass standIn)
    {
        Bridge.Register(fullName, standIn);
        return standIn;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        FakeJavaObject scripted => scripted.Label,
        byte[] bytes => $"byte[{bytes.Length}]",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

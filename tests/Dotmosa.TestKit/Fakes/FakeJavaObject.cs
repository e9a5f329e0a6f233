/*
 * Scripts one Java instance for a test: Field and Method fill the member store and return the
 * object for chaining, and Get and Call try that store before the base class.
 */
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Tests.Fakes;

/// <summary>A scripted Java object, shown in the journal by its label.</summary>
public sealed class FakeJavaObject : JavaInstance
{
    private readonly FakeMembers _members;

    internal FakeJavaObject(FakeJava java, string label)
    {
        Label = label;
        _members = new FakeMembers(java, label);
    }

    /// <summary>
    /// FakeJava prints this for an object passed as an argument, so two objects sharing a label
    /// look alike there.
    /// </summary>
    public string Label { get; }

    public FakeJavaObject Field(string name, object? value)
    {
        _members.SetField(name, value);
        return this;
    }

    public FakeJavaObject Method(string name, Func<object?[], object?>? body = null)
    {
        _members.SetMethod(name, body);
        return this;
    }

    public override object? Get(string field) => _members.TryGet(field, out object? value) ? value : base.Get(field);

    public override object? Call(string method, object?[] args) =>
        _members.TryCall(method, args, out object? result) ? result : base.Call(method, args);
}

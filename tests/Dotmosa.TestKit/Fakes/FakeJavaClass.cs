/*
 * Scripts one Java class for a test: the chaining setters store fields, method bodies and a
 * constructor, and the overridden Get, Call and New look there first and leave whatever is
 * unscripted to the base class.
 */
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Tests.Fakes;

/// <summary>A scripted Java class: static fields, static methods and a constructor.</summary>
public sealed class FakeJavaClass : JavaStandIn
{
    private readonly FakeJava _java;
    private readonly string _shortName;
    private readonly FakeMembers _members;
    private Func<object?[], JavaInstance>? _constructor;

    internal FakeJavaClass(FakeJava java, string shortName)
    {
        _java = java;
        _shortName = shortName;
        _members = new FakeMembers(java, shortName);
    }

    public FakeJavaClass Field(string name, object? value)
    {
        _members.SetField(name, value);
        return this;
    }

    public FakeJavaClass Method(string name, Func<object?[], object?>? body = null)
    {
        _members.SetMethod(name, body);
        return this;
    }

    public FakeJavaClass Constructor(Func<object?[], JavaInstance> make)
    {
        // A later call replaces the earlier delegate.
        _constructor = make;
        return this;
    }

    public override object? Get(string field) => _members.TryGet(field, out object? value) ? value : base.Get(field);

    public override object? Call(string method, object?[] args) =>
        _members.TryCall(method, args, out object? result) ? result : base.Call(method, args);

    public override JavaInstance New(object?[] args)
    {
        if (_constructor is null)
            return base.New(args);
        // Recorded before the delegate runs, so the journal keeps the construction even if the
        // delegate throws, and lists it ahead of calls the delegate records.
        _java.Record("new " + _shortName, args);
        return _constructor(args);
    }
}

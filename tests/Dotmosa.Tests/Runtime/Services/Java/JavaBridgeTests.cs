using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Tests.Runtime.Services.Java;

public class JavaBridgeTests
{
    private readonly JavaBridge _bridge = new();

    /// <summary>
    /// xUnit creates the test class anew for each test, so every test starts with a new bridge and
    /// the same two registrations.
    /// </summary>
    public JavaBridgeTests()
    {
        // The dollar sign is part of the name, as Java writes nested classes; lookups have to use
        // the same string.
        _bridge.Register("android.os.Build$VERSION", new BuildVersion());
        _bridge.Register("java.io.File", new FileClass());
    }

    [Fact]
    public void Static_fields_and_methods_are_reached_through_a_class_handle()
    {
        using JavaClass version = _bridge.FindClass("android.os.Build$VERSION");
        using JavaClass file = _bridge.FindClass("java.io.File");

        Assert.Equal(24, version.GetStatic<int>("SDK_INT"));
        Assert.Equal("/", file.GetStatic<string>("separator"));
        using JavaObject root = file.CallStatic<JavaObject>("root");
        // The FileInstance returned by the static call comes back wrapped in a handle of its own,
        // which the using declaration above releases.
        Assert.Equal("/", root.Call<string>("getPath"));
    }

    [Fact]
    public void Objects_are_created_with_constructor_arguments_and_passed_back_as_their_instances()
    {
        using JavaObject picture = _bridge.NewObject("java.io.File", "/data/image3a12share.png");
        using JavaClass file = _bridge.FindClass("java.io.File");

        Assert.Equal("/data/image3a12share.png", picture.Call<string>("getPath"));
        // Instance gives access to the C# object behind the handle, so a test can look at state
        // that is not reachable by a Java name.
        Assert.Equal("/data/image3a12share.png", Assert.IsType<FileInstance>(picture.Instance).Path);
        Assert.Equal("/data/image3a12share.png", file.CallStatic<string>("describe", picture));
        picture.Call("delete");
        // The field reads true only because delete ran on the same instance; the handle keeps the
        // object's state between calls.
        Assert.True(picture.Get<bool>("deleted"));
    }

    [Fact]
    public void Unknown_classes_methods_and_fields_fail_as_java_would()
    {
        using JavaClass version = _bridge.FindClass("android.os.Build$VERSION");
        using JavaObject picture = _bridge.NewObject("java.io.File", "/x");

        // An unregistered name fails in FindClass itself, and likewise in NewObject, not at the
        // first use of a handle.
        Assert.Equal("ClassNotFoundException: com.ravendik.notifylib.NotifyHelper",
            Assert.Throws<JavaException>(() => _bridge.FindClass("com.ravendik.notifylib.NotifyHelper")).Message);
        Assert.Equal("ClassNotFoundException: android.content.Intent",
            Assert.Throws<JavaException>(() => _bridge.NewObject("android.content.Intent")).Message);
        Assert.Equal("NoSuchMethodError: startAfter", Assert.Throws<JavaException>(() => version.CallStatic<string>("startAfter")).Message);
        Assert.Equal("NoSuchFieldError: RELEASE", Assert.Throws<JavaException>(() => version.GetStatic<string>("RELEASE")).Message);
        Assert.Equal("NoSuchMethodError: getName", Assert.Throws<JavaException>(() => picture.Call<string>("getName")).Message);
        Assert.Equal("NoSuchMethodError: <init>", Assert.Throws<JavaException>(() => _bridge.NewObject("android.os.Build$VERSION")).Message);
    }

    [Fact]
    public void Wrong_argument_or_result_types_fail_as_java_errors()
    {
        using JavaClass version = _bridge.FindClass("android.os.Build$VERSION");

        // A wrong argument type counts as a method that does not exist, as Java looks up
        // constructors by signature. A wrong result type is a cast error instead. Only the start
        // of each message is fixed here.
        Assert.StartsWith("NoSuchMethodError: <init>", Assert.Throws<JavaException>(() => _bridge.NewObject("java.io.File", 7)).Message, StringComparison.Ordinal);
        Assert.StartsWith("ClassCastException: SDK_INT", Assert.Throws<JavaException>(() => version.GetStatic<string>("SDK_INT")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_released_handle_can_no_longer_be_used_nor_passed()
    {
        JavaClass version = _bridge.FindClass("android.os.Build$VERSION");
        JavaObject picture = _bridge.NewObject("java.io.File", "/x");
        using JavaClass file = _bridge.FindClass("java.io.File");
        // These two are disposed by hand, without using, because the test goes on to use them
        // afterwards.
        version.Dispose();
        picture.Dispose();

        Assert.Throws<ObjectDisposedException>(() => version.GetStatic<int>("SDK_INT"));
        Assert.Throws<ObjectDisposedException>(() => picture.Call<string>("getPath"));
        // The class handle is still live here; the call fails because of the released argument.
        Assert.Throws<ObjectDisposedException>(() => file.CallStatic<string>("describe", picture));
    }

    /// <summary>
    /// Has one static field and inherits everything else, so methods and construction fail through
    /// the base class.
    /// </summary>
    private sealed class BuildVersion : JavaStandIn
    {
        public override object? Get(string field) => field == "SDK_INT" ? 24 : base.Get(field);
    }

    private sealed class FileClass : JavaStandIn
    {
        public override object? Get(string field) => field == "separator" ? "/" : base.Get(field);

        /// <summary>
        /// Static methods: root returns an instance for the bridge to wrap, and describe takes its
        /// first argument as a FileInstance. The method name passed to Arg is there for its error
        /// message.
        /// </summary>
        public override object? Call(string method, object?[] args) => method switch
        {
            "root" => new FileInstance("/"),
            "describe" => Arg<FileInstance>(args, 0, method).Path,
            _ => base.Call(method, args),
        };

        /// <summary>
        /// Requires a string as the first argument; with 7 in its place, Arg raises the constructor
        /// error checked above.
        /// </summary>
        public override JavaInstance New(object?[] args) => new FileInstance(Arg<string>(args, 0, "<init>"));
    }

    /// <summary>
    /// The object behind a file handle. It keeps its path and a deleted flag in memory and touches
    /// no real file.
    /// </summary>
    private sealed class FileInstance(string path) : JavaInstance
    {
        private bool _deleted;

        public string Path { get; } = path;

        public override object? Get(string field) => field == "deleted" ? _deleted : base.Get(field);

        public override object? Call(string method, object?[] args)
        {
            switch (method)
            {
                case "getPath":
                    return Path;
                case "delete":
                    _deleted = true;
                    // A Java void method has no result, so null is returned; the test calls it
                    // through the form of Call without a type argument.
                    return null;
                default:
                    return base.Call(method, args);
            }
        }
    }
}

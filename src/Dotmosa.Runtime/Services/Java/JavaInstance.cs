namespace Dotmosa.Runtime.Services.Java;

/// <summary>An object on the desktop side of the bridge: its fields and instance methods, by name.</summary>
public abstract class JavaInstance : JavaMembers;

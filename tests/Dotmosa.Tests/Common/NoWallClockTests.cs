/*
 * Reads the compiled game assembly's metadata, without running the game, and fails if it refers to
 * one of the listed clock members. Being a check on references, it also catches calls in code that
 * no other test reaches.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Dotmosa.Engine;

namespace Dotmosa.Tests.Common;

/// <summary>
/// The game's time comes from the frame and the services' clock: a component that read the machine's own clock would
/// make a scripted run play differently on a slower machine.
/// </summary>
public sealed class NoWallClockTests
{
    /// <summary>
    /// A null member bans the whole type; otherwise only the named getter is banned, so other uses
    /// of DateTime stay allowed.
    /// </summary>
    private static readonly (string Type, string? Member)[] WallClocks =
    [
        ("System.Diagnostics.Stopwatch", null),
        ("System.DateTime", "get_Now"),
        ("System.DateTime", "get_UtcNow"),
        ("System.DateTimeOffset", "get_Now"),
        ("System.DateTimeOffset", "get_UtcNow"),
        ("System.Environment", "get_TickCount"),
        ("System.Environment", "get_TickCount64"),
    ];

    [Fact]
    public void The_game_assembly_calls_no_wall_clock()
    {
        using var file = File.OpenRead(typeof(ImageWorker).Assembly.Location);
        using var pe = new PEReader(file);
        MetadataReader metadata = pe.GetMetadataReader();

        List<string> called = [];
        foreach (MemberReferenceHandle handle in metadata.MemberReferences)
        {
            MemberReference member = metadata.GetMemberReference(handle);
            // Members can also hang on other parents, such as constructed generic types; the cast
            // below holds only for plain type references.
            if (member.Parent.Kind != HandleKind.TypeReference)
                continue;
            TypeReference parent = metadata.GetTypeReference((TypeReferenceHandle)member.Parent);
            string type = metadata.GetString(parent.Namespace) + "." + metadata.GetString(parent.Name);
            string name = metadata.GetString(member.Name);
            if (WallClocks.Any(clock => clock.Type == type && (clock.Member is null || clock.Member == name)))
                called.Add(type + "." + name);
        }

        Assert.Empty(called);
    }
}

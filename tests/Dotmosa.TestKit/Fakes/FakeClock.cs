using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>A wall clock that only moves when told, for tests.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTime now) => Now = now;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}

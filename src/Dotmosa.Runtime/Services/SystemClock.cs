/*
 * Reads the machine's local time afresh on each access, so successive values can go backwards.
 */
namespace Dotmosa.Runtime.Services;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

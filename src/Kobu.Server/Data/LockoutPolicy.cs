namespace Kobu.Server.Data;

/// <summary>
/// After <see cref="FreeFailures"/> wrong passwords in a row (under one lock key: an account from one address) it is locked, first for
/// <see cref="FirstLock"/>, then twice as long with each further failure, up to <see cref="LongestLock"/>.
/// </summary>
internal sealed record LockoutPolicy(int FreeFailures, TimeSpan FirstLock, TimeSpan LongestLock)
{
    public DateTimeOffset? LockedUntil(int failures, DateTimeOffset at)
    {
        if (failures <= FreeFailures)
        {
            return null;
        }

        var doublings = Math.Min(failures - FreeFailures - 1, 30);
        var ticks = Math.Min(FirstLock.Ticks * (double)(1L << doublings), LongestLock.Ticks);
        return at + TimeSpan.FromTicks((long)ticks);
    }
}

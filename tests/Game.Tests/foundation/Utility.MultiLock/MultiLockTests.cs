/*
 * Checks that a MultiLock stays locked while any key from Lock is still out: each Lock hands out
 * its own Guid, Release takes back one and ReleaseAll takes back all.
 */
using System;
using Utility.MultiLock.Implementation;
using Xunit;

namespace Game.Tests.Foundation.MultiLocks;

public sealed class MultiLockTests
{
    [Fact]
    public void HeldWhileAnyKeyIsOut()
    {
        MultiLock multiLock = new();
        Assert.False(multiLock.IsLocked());

        Guid first = multiLock.Lock();
        Guid second = multiLock.Lock();
        Assert.NotEqual(first, second);

        multiLock.Release(first);
        Assert.True(multiLock.IsLocked());
        // Releasing the same key twice must not use up the second holder's lock, as a bare counter
        // would.
        multiLock.Release(first);
        Assert.True(multiLock.IsLocked());
        multiLock.Release(second);
        Assert.False(multiLock.IsLocked());
        multiLock.Release(second);
        multiLock.Release(Guid.Empty);
        Assert.False(multiLock.IsLocked());
    }

    [Fact]
    public void ReleaseAllFreesEveryHolderAndTheirLaterReleasesChangeNothing()
    {
        MultiLock multiLock = new();
        Guid[] keys = [multiLock.Lock(), multiLock.Lock(), multiLock.Lock()];

        multiLock.ReleaseAll();
        Assert.False(multiLock.IsLocked());

        // Taken after ReleaseAll, so the old keys released next must not free this new holder.
        Guid fresh = multiLock.Lock();
        foreach (Guid key in keys)
        {
            multiLock.Release(key);
        }
        Assert.True(multiLock.IsLocked());
        multiLock.Release(fresh);
        Assert.False(multiLock.IsLocked());
    }
}

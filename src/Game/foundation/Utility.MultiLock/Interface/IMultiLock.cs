using System;

namespace Utility.MultiLock.Interface;

/// <summary>A counted flag: held while any key taken from it is still out. Not a thread lock.</summary>
public interface IMultiLock
{
    /// <summary>Takes a new key; the lock is held until it is released.</summary>
    Guid Lock();

    /// <summary>Gives a key back; a key that is not held is ignored.</summary>
    void Release(Guid key);

    /// <summary>Gives every key back at once; later releases of those keys change nothing.</summary>
    void ReleaseAll();

    bool IsLocked();
}

using System;
using System.Collections.Generic;
using Utility.MultiLock.Interface;

namespace Utility.MultiLock.Implementation;

/// <summary>The counted flag owned by whoever blocks gestures (the input controller holds two).</summary>
public sealed class MultiLock : IMultiLock
{
    private readonly HashSet<Guid> keys = new();

    public Guid Lock()
    {
        Guid key = Guid.NewGuid();
        keys.Add(key);
        return key;
    }

    public void Release(Guid key) => keys.Remove(key);

    public void ReleaseAll() => keys.Clear();

    public bool IsLocked() => keys.Count > 0;
}

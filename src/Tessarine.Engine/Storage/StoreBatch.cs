using System;

namespace Tessarine.Engine;

/// <summary>Holds back the writes of a store until disposed; nested batches write once, at the end of the outermost.</summary>
public sealed class StoreBatch : IDisposable
{
    private JsonStore? store;

    internal StoreBatch(JsonStore store)
    {
        this.store = store;
        store.BeginBatch();
    }

    public void Dispose()
    {
        // a second Dispose must not close an outer batch early
        var s = store;
        store = null;
        s?.EndBatch();
    }
}

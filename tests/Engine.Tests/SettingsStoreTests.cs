/*
 * Checks that the in-memory store gives null for a missing key, replaces values and forgets
 * deleted keys.
 */
using Engine;

public class MemorySettingsStoreTests
{
    [Fact]
    public void KeepsReplacesAndDeletesValues()
    {
        var store = new MemorySettingsStore();
        Assert.Null(store.GetString("a"));
        store.SetString("a", "1");
        store.SetString("a", "2");
        Assert.Equal("2", store.GetString("a"));
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
    }
}

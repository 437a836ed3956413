/*
 * Holds the tests that every preference store must pass, whatever it keeps its values in. A
 * derived class supplies CreateStore and Persists, and the test runner then runs the inherited
 * tests against that implementation. Tests write through Store and read back through Restarted,
 * which swaps in a newly opened store when values persist and hands back the same one otherwise.
 * One field holds the current store, so a reference taken before Restarted may point at a disposed
 * object afterwards.
 */
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Tests.Preferences;

/// <summary>Behaviour every <see cref="IPreferenceStore"/> shares; each implementation's test class derives from it.</summary>
public abstract class PreferenceStoreContract : IDisposable
{
    private IPreferenceStore? _store;

    /// <summary>
    /// Created on first access and then reused; after Restarted it yields the reopened store.
    /// </summary>
    protected IPreferenceStore Store => _store ??= CreateStore();

    protected abstract IPreferenceStore CreateStore();

    /// <summary>Whether the store outlives its object, so <see cref="Restarted"/> really reopens it.</summary>
    protected abstract bool Persists { get; }

    /// <summary>The store as the next run would see it: reopened when persistent, so reads come from the file.</summary>
    protected IPreferenceStore Restarted()
    {
        // A store that keeps nothing would come back empty, so its tests carry on with the same
        // object.
        if (!Persists)
            return Store;
        // The old store is closed before the new one opens, so what is read next can only have
        // come from what reached the file.
        _store?.Dispose();
        _store = CreateStore();
        return _store;
    }

    /// <summary>
    /// Virtual so that a derived class can remove its files after the store has been closed.
    /// </summary>
    public virtual void Dispose() => _store?.Dispose();

    [Fact]
    public void TypedValuesReadBackAndHasKeySeesThem()
    {
        Store.SetInt("coins", -42);
        Store.SetFloat("volume", 0.75f);
        Store.SetString("car", "Coupe");

        AssertValues(Store);
        AssertValues(Restarted());

        static void AssertValues(IPreferenceStore store)
        {
            Assert.Equal(-42, store.GetInt("coins"));
            Assert.Equal(0.75f, store.GetFloat("volume"));
            Assert.Equal("Coupe", store.GetString("car"));
            Assert.True(store.HasKey("coins") && store.HasKey("volume") && store.HasKey("car"));
        }
    }

    [Fact]
    public void MissingKeysReturnTheGivenDefault()
    {
        Assert.False(Store.HasKey("missing"));
        Assert.Equal(7, Store.GetInt("missing", 7));
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal(2.5f, Store.GetFloat("missing", 2.5f));
        Assert.Equal("fallback", Store.GetString("missing", "fallback"));
        Assert.Equal("", Store.GetString("missing"));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValueAndOtherTypesReadAsDefault()
    {
        Store.SetInt("k", 5);
        Store.SetString("k", "five");

        var store = Restarted();
        Assert.Equal("five", store.GetString("k"));
        // The key exists but now holds text, so an integer read must give the caller's default and
        // neither the earlier 5 nor an error.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(-1f, store.GetFloat("k", -1f));

        store.SetFloat("k", 5f);
        Assert.Equal(5f, store.GetFloat("k"));
        Assert.Equal("none", store.GetString("k", "none"));
        // No implicit conversion between the numeric kinds either.
        Assert.Equal(-1, store.GetInt("k", -1));
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKeyAndDeleteAllRemovesTheRest()
    {
        Store.SetInt("a", 1);
        Store.SetInt("b", 2);
        Store.SetString("c", "3");
        Store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        Store.DeleteKey("never-set");

        var store = Restarted();
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));

        store.DeleteAll();
        store = Restarted();
        Assert.False(store.HasKey("b") || store.HasKey("c"));
        // The store has to remain writable after DeleteAll, and a key that was wiped can be set
        // again.
        store.SetInt("b", 9);
        Assert.Equal(9, Restarted().GetInt("b"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-123456.789f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void FloatsReadBackAsTheSameFloat(float value)
    {
        Store.SetFloat("f", value);
        Store.SetFloat("negative zero", -0f);

        var store = Restarted();
        var read = store.GetFloat("f", 99f);
        // NaN is checked only for being NaN. Other values are compared by their bits, so even a
        // rounding error in the last place fails.
        if (float.IsNaN(value))
            Assert.True(float.IsNaN(read), $"expected NaN, read {read}");
        else
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        // -0f == 0f is true, so only the sign shows whether negative zero survived; the default of
        // 1f makes a missing key fail as well.
        Assert.True(float.IsNegative(store.GetFloat("negative zero", 1f)));
    }

    [Theory]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("x') ON CONFLICT DO NOTHING; DELETE FROM prefs WHERE ('1'='1")]
    [InlineData("\"double\" and 'single' quotes, $key and ?1")]
    [InlineData("ключ · 名前 · 🚗 · e\u0301")]
    [InlineData("tab\tnewline\nnul\0end")]
    [InlineData("")]
    public void KeysAndStringsAreStoredLiterally(string text)
    {
        // An unrelated row that must survive: if the text were run as SQL, it could delete or drop
        // this along with the rest.
        Store.SetInt("sentinel", 1);
        Store.SetString(text, text);
        // Uses the text as part of a longer key, so a key cut off at a quote or a NUL character
        // would be noticed.
        Store.SetInt(text + "#int", 2);

        var store = Restarted();
        Assert.Equal(text, store.GetString(text));
        Assert.Equal(2, store.GetInt(text + "#int"));
        Assert.Equal(1, store.GetInt("sentinel"));
        store.DeleteKey(text);
        Assert.False(Restarted().HasKey(text));
        Assert.Equal(1, Store.GetInt("sentinel"));
    }

    /// <summary>
    /// With nothing stored the sum starts from the default: 10000 + 46 = 10046. A stored 100
    /// ignores the default and gives 100 - 30 = 70. The last two rows would pass the int range by
    /// 41 and must stop at its limit instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 46, 10046)]
    [InlineData(true, 100, -30, 70)]
    [InlineData(true, int.MaxValue - 5, 46, int.MaxValue)]
    [InlineData(true, int.MinValue + 5, -46, int.MinValue)]
    public void AddIntStartsFromTheDefaultAndSaturates(bool stored, int start, int delta, int expected)
    {
        if (stored) Store.SetInt("Currency", start);

        Assert.Equal(expected, Store.AddInt("Currency", delta, 10000));
        Assert.Equal(expected, Store.GetInt("Currency"));
        Assert.Equal(expected, Restarted().GetInt("Currency"));
    }

    [Fact]
    public void AddIntOverAnotherKindStartsFromTheDefault()
    {
        Store.SetString("Currency", "lots");

        // Stored text counts as no number, so the sum is 10000 + 46, and the integer result
        // replaces the text.
        Assert.Equal(10046, Store.AddInt("Currency", 46, 10000));
        Assert.Equal("none", Restarted().GetString("Currency", "none"));
    }
}

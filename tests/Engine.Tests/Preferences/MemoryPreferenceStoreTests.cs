/*
 * Runs the shared store contract against the in-memory store, where a restart returns the same
 * object.
 */
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Tests.Preferences;

public sealed class MemoryPreferenceStoreTests : PreferenceStoreContract
{
    protected override bool Persists => false;

    protected override IPreferenceStore CreateStore() => new MemoryPreferenceStore();
}

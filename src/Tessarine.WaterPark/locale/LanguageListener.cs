using System;
using Tessarine.Engine;

namespace Tessarine.Locale;

/// <summary>
/// A behaviour's hold on the scene's language, for one that writes texts itself (prices, composed captions):
/// found on first use with the owner's handler for a change of language, and let go in the owner's OnDestroy.
/// A copy made by cloning notices that it belongs to another owner and listens for itself.
/// </summary>
public struct LanguageListener
{
    private Behaviour? owner;
    private Localization? localization;
    // made anew for each owner: a clone's copy of this struct must not share its original's set
    private Subscriptions? subs;

    /// <summary>The scene's language service; the owner hears every change of language. Allocates nothing once found.</summary>
    public Localization Of<T>(T self) where T : Behaviour, ILanguageAware
    {
        if (owner != self || localization == null || localization.IsDestroyed)
        {
            owner = self;
            localization = Localization.Of(self.Scene);
            subs = new Subscriptions();
            subs.Bind(localization.Changed, self.OnLanguageChanged);
        }
        return localization;
    }

    public void Release()
    {
        subs?.UnbindAll();
        owner = null;
        localization = null;
        subs = null;
    }
}

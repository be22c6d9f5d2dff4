namespace Engine.Core;

/// <summary>
/// The token a game object or a behaviour hands out for its life: made at the first ask, so objects nobody
/// waits on carry none, and cancelled once as the owner is destroyed.
/// </summary>
internal static class DestroyCancellation
{
    public static CancellationToken Token(ref CancellationTokenSource? source, bool destroyed)
    {
        if (destroyed)
        {
            return new CancellationToken(true);
        }

        source ??= new CancellationTokenSource();
        return source.Token;
    }

    /// <summary>Cancels and lets go of the token; a failing callback of it is logged in the name of <paramref name="owner"/>.</summary>
    public static void Cancel(ref CancellationTokenSource? source, object owner)
    {
        if (source is null)
        {
            return;
        }

        try
        {
            source.Cancel();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A destroy callback of {owner} failed");
        }

        source.Dispose();
        source = null;
    }
}

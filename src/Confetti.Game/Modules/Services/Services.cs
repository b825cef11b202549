using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>The platform's in-app review flow. On the desktop there is none: the request is logged and counted.</summary>
public sealed class InAppReview
{
    public int Requests { get; private set; }

    public static InAppReview Of(World world)
    {
        var r = world.GetService<InAppReview>();
        if (r == null) { r = new InAppReview(); world.SetService(r); }
        return r;
    }

    public void RequestReviewFlow()
    {
        Requests++;
        Log.Print("In-app review flow requested");
    }
}

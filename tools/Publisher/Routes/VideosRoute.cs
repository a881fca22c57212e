namespace Scrivolo.Publisher;

/// <summary>GET /v1/videos/{file}: a video of the catalogue, by its file name; nothing else of the folder is served.</summary>
sealed class VideosRoute(PublisherConfig config)
{
    int requests;
    public int count => Volatile.Read(ref requests);

    public void Map(IEndpointRouteBuilder app) => app.MapGet("/" + PublisherRoutes.Videos + "/{file}", (Delegate)Handle);

    Results<PhysicalFileHttpResult, NotFound> Handle(string file)
    {
        Interlocked.Increment(ref requests);
        if (!config.catalogue.Any(e => e.video == file)) return TypedResults.NotFound();
        string path = Path.Combine(Path.GetFullPath(config.videosDir), file);
        return File.Exists(path) ? TypedResults.PhysicalFile(path, "video/mp4", enableRangeProcessing: true) : TypedResults.NotFound();
    }
}

namespace Scrivolo.Publisher;

/// <summary>One promoted game of the catalogue: its id, name, page and the file of its video in the videos folder.</summary>
public sealed record CatalogueEntry(int id, string name, string link, string video);

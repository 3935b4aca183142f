namespace Timberline.OpsServer.Store;

/// <summary>How many events of a batch were new and how many had been stored before.</summary>
public readonly record struct IngestResult(int Stored, int Duplicates);

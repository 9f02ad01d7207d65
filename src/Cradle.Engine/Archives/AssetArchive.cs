using Cradle.Engine.Logging;
using Cradle.Engine.Native;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Archives;

/// <summary>
/// An open archive: its objects decoded (off the main thread when opened in the background) and, once
/// <see cref="LoadAllAssets"/> ran on the main thread, completed in index order. The archive owns every object
/// decoded from it; <see cref="Unload"/> frees them all, GPU sides included.
/// </summary>
public sealed class AssetArchive
{
    private static readonly ILogger s_Log = EngineLog.For("Archive");

    private readonly List<PendingObject> m_Pending = [];
    private readonly List<GraphicsResource> m_Owned = [];
    private readonly Dictionary<string, Material> m_Materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> m_Textures = new(StringComparer.Ordinal);
    private readonly List<Node> m_Templates = [];
    private readonly List<Shader> m_Registered = [];
    private readonly List<string> m_Warnings = [];
    private object[]? m_Objects;

    private AssetArchive(string name) => Name = name;

    /// <summary>The asset name the archive was opened as; other archives name it so in references.</summary>
    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    public int ObjectCount => m_Pending.Count;

    /// <summary>
    /// While set, opens go through it: it may hand back an archive decoded earlier and decides when a
    /// background open may finish. Main thread only; null in normal play.
    /// </summary>
    public static IArchiveSource? Source { get; set; }

    // Background opens decode on every core but one, which stays with the frame.
    private static readonly TaskScheduler s_Decoders = new ConcurrentExclusiveSchedulerPair(
        TaskScheduler.Default, Math.Max(Environment.ProcessorCount - 1, 1)).ConcurrentScheduler;

    /// <summary>Opens and decodes now. Null when the file is missing or the archive is unusable (logged once).</summary>
    public static AssetArchive? Open(string path, string name)
    {
        if (Source?.Reuse(path, name) is AssetArchive kept)
        {
            return kept;
        }
        AssetArchive? archive = TryOpen(path, name, out string? reason);
        LogFailure(name, reason);
        return archive;
    }

    /// <summary>
    /// Starts a background open: reading and decoding run off the main thread. A failure is logged on the main
    /// thread, when the request's archive is read.
    /// </summary>
    public static ArchiveRequest OpenAsync(string path, string name)
    {
        if (Source is not IArchiveSource source)
        {
            return new(Task.Factory.StartNew(() => (TryOpen(path, name, out string? reason), reason), CancellationToken.None, TaskCreationOptions.DenyChildAttach, s_Decoders), name);
        }
        // Decoded now, on this thread, so that only the source decides when the open is seen finished.
        string? why = null;
        AssetArchive? archive = source.Reuse(path, name) ?? TryOpen(path, name, out why);
        Task? gate = source.Gate(name);
        return gate == null
            ? new(Task.FromResult((archive, why)), name)
            : new(gate.ContinueWith(_ => (archive, why), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default), name);
    }

    /// <summary>Decodes archive bytes. Null when they are unusable (logged once with the reason).</summary>
    public static AssetArchive? FromBytes(byte[] bytes, string name)
    {
        AssetArchive? archive = TryDecode(bytes, name, out string? reason);
        LogFailure(name, reason);
        return archive;
    }

    internal static void LogFailure(string name, string? reason)
    {
        if (reason != null)
        {
            s_Log.LogError("Archive '{Name}' failed: {Reason}", name, reason);
        }
    }

    private static AssetArchive? TryOpen(string path, string name, out string? reason)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                reason = $"no file at {path}";
                return null;
            }
            bytes = BoundedFile.ReadAll(path, ArchiveLimits.MaxArchiveBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot read {path}: {e.Message}";
            return null;
        }
        return TryDecode(bytes, name, out reason);
    }

    private static AssetArchive? TryDecode(byte[] bytes, string name, out string? reason)
    {
        var archive = new AssetArchive(name);
        try
        {
            using var zip = new ZipInput(bytes);
            ArchiveIndex index = ArchiveIndex.Parse(zip.Read(ArchiveIndex.EntryName));
            ArchiveDecoder.Decode(zip, index, archive);
        }
        catch (Exception e) when (e is not OutOfMemoryException || e is MemoryBudgetException)
        {
            // Decoders of outside formats throw their own exception types; all of them mean a bad archive,
            // and so does one that would decode beyond the memory budget.
            archive.FreeOwned();
            reason = e is ArchiveException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            return null;
        }
        reason = null;
        ArchiveRegistry.Add(archive);
        s_Log.LogDebug("Archive '{Name}' opened: {Objects} objects from {Bytes} bytes", name, archive.ObjectCount, bytes.Length);
        return archive;
    }

    /// <summary>
    /// Decodes archive bytes and frees the result at once; throws <see cref="ArchiveException"/> with the reason
    /// when they are unusable. No node is made and nothing is registered (tools check archives with this).
    /// </summary>
    public static void Check(byte[] bytes, string name)
    {
        var archive = new AssetArchive(name);
        try
        {
            using var zip = new ZipInput(bytes);
            ArchiveIndex index = ArchiveIndex.Parse(zip.Read(ArchiveIndex.EntryName));
            ArchiveDecoder.Decode(zip, index, archive);
        }
        catch (Exception e) when (e is not ArchiveException and not OutOfMemoryException)
        {
            throw new ArchiveException($"{e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            archive.FreeOwned();
        }
    }

    /// <summary>The objects in index order. Main thread: completes them on the first call (nodes, shaders).</summary>
    public object[] LoadAllAssets()
    {
        if (IsUnloaded)
        {
            return [];
        }
        if (m_Objects == null)
        {
            // Found while decoding, perhaps off the main thread; told here, on it.
            foreach (string w in m_Warnings)
            {
                s_Log.LogWarning("Archive '{Name}': {Warning}", Name, w);
            }
            m_Warnings.Clear();
            var objects = new object[m_Pending.Count];
            for (int i = 0; i < objects.Length; i++)
            {
                objects[i] = m_Pending[i].Complete(this);
            }
            m_Objects = objects;
        }
        return m_Objects;
    }

    /// <summary>A material of this archive by name (node templates' materials), for models that depend on it.</summary>
    public Material? FindMaterial(string name) => m_Materials.GetValueOrDefault(name);

    /// <summary>A texture of this archive by name (texture objects and images of node templates).</summary>
    public Texture2D? FindTexture(string name) => m_Textures.GetValueOrDefault(name);

    /// <summary>Frees every object loaded from the archive now: templates, meshes, textures, shaders. Main thread.</summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        s_Log.LogDebug("Archive '{Name}' unloaded", Name);
        ArchiveRegistry.Remove(this);
        foreach (Shader s in m_Registered)
        {
            ShaderRegistry.Unregister(s);
        }
        m_Registered.Clear();
        foreach (Node n in m_Templates)
        {
            n.Destroy();
        }
        m_Templates.Clear();
        FreeOwned();
        m_Objects = null;
    }

    internal void AddPending(PendingObject o) => m_Pending.Add(o);

    internal void Warn(string text) => m_Warnings.Add(text);

    internal T Own<T>(T resource) where T : GraphicsResource
    {
        m_Owned.Add(resource);
        return resource;
    }

    internal void NameMaterial(Material m)
    {
        if (m.Name.Length > 0)
        {
            m_Materials.TryAdd(m.Name, m);
        }
    }

    internal void NameTexture(Texture2D t)
    {
        if (t.Name.Length > 0)
        {
            m_Textures.TryAdd(t.Name, t);
        }
    }

    internal void AddTemplate(Node n) => m_Templates.Add(n);

    internal void RegisterShader(Shader s)
    {
        ShaderRegistry.Register(s);
        m_Registered.Add(s);
    }

    private void FreeOwned()
    {
        foreach (GraphicsResource r in m_Owned)
        {
            r.Destroy();
        }
        m_Owned.Clear();
    }
}

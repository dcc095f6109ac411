using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Services;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Sprite pictures on the device: the visible part of each SVG rasterised at the density its scene
/// draws it at (<see cref="DrawnDensity"/>), small ones packed into shared atlas pages, large ones in a texture of their own.
/// Rasters for a scene are made ahead on worker threads, a few megabytes at a time, and uploaded a
/// few per frame (a large one a strip of rows at a time, into a released texture of its size where
/// one is kept). A large picture gets a preview first, a quarter of its size each way; it goes up
/// in full when it is drawn, or ahead while all textures stay within <see cref="Budget"/>. A full
/// texture not drawn lately goes back to its preview when a drawn one needs the room, so a scene
/// of many wardrobe items holds only what shows in full; what a press shows next (<see cref="Ahead"/>)
/// goes up in full before it, and anything else newly shown draws from its preview for the few
/// frames its pixels take to come back from the disk cache. A frame past its upload time still puts
/// up <see cref="LateBytes"/> of what is drawn or shown next, short of <see cref="LateUntilMs"/> into it. Only in a new scene drawn with no last
/// picture held over it does a sprite with nothing at all to show wait for its raster, a frame at most
/// <see cref="FrameWait"/> in all (a frame to be captured waits longer, for every picture in full); one not ready after
/// <see cref="PictureTimeLimit"/> is given up. Pictures the game makes while it runs
/// (a photo) are handed in whole. When the density moves far from the one a texture was made at,
/// a sharper one is made behind the scenes while the old one stays on screen. Textures a new scene
/// does not use are released (a photo too: each visit shows only the photos taken in it).
/// </summary>
/// <param name="keepReleased">Keep released large textures for the next of their size (where making one costs about a frame).</param>
public sealed class SpriteTextures(GraphicsDevice device, SpriteRasters rasters, EngineLog log, bool keepReleased = true) : IDisposable
{
    private sealed class Entry(Sprite sprite)
    {
        public readonly Sprite Sprite = sprite;
        public SpriteImage? Image;
        public AtlasPage? Page;
        // A large picture at a quarter of its size each way, kept while the full one comes and goes.
        public SpriteImage? Preview;
        public float PreviewDensity;
        public long LastShown = -1;
        // A press may show it next: it goes up in full ahead, as if it were drawn.
        public bool Next;
        public bool Blank;
        public float Density;
        // The share of the window's density the scene draws it at (see DrawnDensity).
        public float Share = 1;
        public Task<PreparedRaster>? Pending;
        public float PendingDensity;
        public long PendingSince;
        public long PendingBytes;
        public bool Failed;
        // A large texture part-way up: uploads go a strip at a time so no frame is held long.
        public PartUpload? Partial;
        // Read again to go onto the newest page, so the page it sits on can be given back; it is drawn from there meanwhile.
        public bool Moving;

        public bool Ready => Image is not null || Blank;
        public bool Full => Blank || (Image is not null && Image != Preview);
    }

    /// <summary>A large texture being filled a strip of rows at a time, its mip levels in turn.</summary>
    private sealed class PartUpload(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        private int _level, _row;

        public long Uploaded { get; private set; }

        /// <summary>Uploads strips while the frame has time or bytes left (at least one); true once every level is up.</summary>
        public bool Continue(PreparedRaster prepared, ref UploadTime time)
        {
            var levels = Math.Min(Texture.LevelCount, prepared.Levels.Length);
            do
            {
                var (w, h) = (Math.Max(1, prepared.Crop.Width >> _level), Math.Max(1, prepared.Crop.Height >> _level));
                var rows = Machinery.Strips ? Math.Min(h - _row, Math.Max(1, StripBytes / (w * 4))) : h - _row;
                Texture.SetData(_level, new XnaRectangle(0, _row, w, rows), prepared.Levels[_level], _row * w * 4, rows * w * 4);
                _row += rows;
                Uploaded += (long)rows * w * 4;
                time.Spent += (long)rows * w * 4;
                if (_row == h) (_level, _row) = (_level + 1, 0);
            } while (_level < levels && time.Left);
            return _level >= levels;
        }
    }

    /// <summary>
    /// What a frame may still spend putting pictures up: the time it has left, and past that
    /// <see cref="LateBytes"/>, made or uploaded, for the pictures drawn or shown next, so a frame
    /// that is late anyway still gets on with them, as long as it is short of <paramref name="lateDeadline"/>.
    /// </summary>
    public struct UploadTime(long deadline, long lateBytes, long lateDeadline = long.MaxValue)
    {
        public long Spent;

        /// <summary>The picture is for later (a scene ahead): a late frame gives it one strip or small picture, if it did nothing else, and makes it no texture.</summary>
        public bool ForLater;

        public readonly bool Left => Stopwatch.GetTimestamp() is var now && (now < deadline || (now < lateDeadline && (ForLater ? Spent == 0 : Spent < lateBytes)));

        /// <summary>Whether the frame is past even its late time: what is left waits for the next.</summary>
        public readonly bool PastLate => Stopwatch.GetTimestamp() >= lateDeadline;

        /// <summary>
        /// Whether making or uploading that many bytes more still fits: done by the frame's deadline at
        /// the rate a software renderer makes textures, or within its late bytes. A frame 9 ms in used to
        /// start a 4K atlas page because it was not yet at its deadline, and the page held it 30 ms.
        /// </summary>
        public readonly bool Affords(long bytes) => FitsBy(bytes, deadline) || (!ForLater && Spent + bytes <= lateBytes && FitsBy(bytes, lateDeadline));

        private static bool FitsBy(long bytes, long deadline) => Stopwatch.GetTimestamp() + CostOf(bytes) <= deadline;

        /// <summary>Whether a texture of that many bytes waits for a later frame; one <paramref name="overdue"/> is made now whatever it costs.</summary>
        public readonly bool PutsOff(long madeBytes, bool overdue) => madeBytes > 0 && !Affords(madeBytes) && !overdue;

        /// <summary>
        /// Whether a frame that keeps the last picture in a scene change leaves the texture for a later
        /// frame: one neither drawn nor next always; one the new scene draws once the frame has done
        /// something else and making it would run past the frame's time (the first is made whatever it costs).
        /// </summary>
        public readonly bool HeldPutsOff(long madeBytes) => madeBytes > 0 && (ForLater || (Spent > 0 && !FitsBy(madeBytes, deadline)));

        /// <summary>Stopwatch ticks a software renderer takes to make a texture of that many bytes.</summary>
        private static long CostOf(long bytes) => bytes * Stopwatch.Frequency / MadeBytesPerSecond;
    }

    /// <summary>How fast a software renderer makes textures: a 4K atlas page took 30 ms, a 4K background 24 ms.</summary>
    public const long MadeBytesPerSecond = 1L << 30;

    /// <summary>About what one strip of a large texture's upload moves (a few milliseconds in software).</summary>
    public const int StripBytes = 2 << 20;

    /// <summary>What a frame spends putting up a picture it draws for the first time, past its preview.</summary>
    public const int SliceMs = 4;

    /// <summary>
    /// Bytes a frame past its upload time still makes or uploads (a texture made costs a software
    /// renderer about as much as its bytes uploaded): at 4K every busy frame is past its time, and
    /// pictures a press would show next never went up.
    /// </summary>
    public const long LateBytes = 8L << 20;

    /// <summary>Late frames in a row that may put off a wanted picture whose texture is larger than <see cref="LateBytes"/>; the next makes it.</summary>
    public const int PutOffFrames = 30;

    /// <summary>
    /// How far into a frame late bytes may still go up: a 4K frame 28 ms in that uploaded its 8 MB
    /// anyway took 42 ms. Frames in a row cut short there (<see cref="PutOffFrames"/>) lift it, so a
    /// wanted picture still comes.
    /// </summary>
    public const double LateUntilMs = 24;

    /// <summary>Emptied atlas pages kept for the next ones: about what a scene change empties and the next scene fills.</summary>
    public const int SparePageCount = 3;

    /// <summary>Released textures kept for the next of their size: about three 4K backgrounds (atlas pages are below the least size kept), none at small window sizes.</summary>
    public const long PoolBytes = 112L << 20;

    public const long PooledAtLeastBytes = 16L << 20;

    private readonly TexturePool _pool = new(device, PooledAtLeastBytes, keepReleased && Machinery.Pool ? PoolBytes : 0);
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _finished = new();
    private readonly List<string> _released = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly HashSet<Texture2D> _photos = new();
    private readonly List<(Sprite Sprite, Entry Entry, bool Soon)> _waiting = new();
    private readonly UploadBuffer _upload = new();
    private readonly SparePages<Texture2D> _sparePages = new(Machinery.Spares ? SparePageCount : 0, SpriteImage.BytesOf, texture => texture.Dispose());
    private long _waitUntil, _frame, _inFlightBytes;
    private bool _capturing, _waits;
    private int _putOff, _cutShort;
    private readonly List<Entry> _nextEntries = new();

    /// <summary>All textures together, once the ones drawn are in; past it, previews stand in for pictures not shown.</summary>
    public const long Budget = 200L << 20;

    /// <summary>
    /// Decoded pixels waiting on the workers or for upload, beyond which rasters not needed now wait
    /// their turn: beside the scenes' own objects (5-10 MB) this is most of the managed heap. A
    /// larger one (a 4K background, about 36 MB with its preview's levels) goes alone.
    /// </summary>
    public const long InFlightBytes = 32L << 20;

    /// <summary>How much smaller a preview is each way, as a mip level.</summary>
    public const int PreviewLevel = 2;

    public static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(12);
    public static readonly TimeSpan CaptureWait = TimeSpan.FromMilliseconds(2000);
    public static readonly TimeSpan PictureTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Window pixels per world unit.</summary>
    public float Density { get; set; } = SpriteLibrary.PixelsPerUnit;

    /// <summary>
    /// One size at every window size: a 4K page of 2048 took a software renderer 30 ms to make, more
    /// than any frame has, where one of 1024 takes about 5 and fits a frame with time left.
    /// </summary>
    public const int PageSize = 1024;

    /// <summary>Makes window-sized textures (the size of a background) before the first frame, where they are large enough to keep.</summary>
    public void ReserveBackgrounds(int width, int height) => _pool.Reserve(width, height, 2, mipmap: false);

    /// <summary>Whether any raster asked for is still being made or waits to be uploaded.</summary>
    public bool HasPending => _waiting.Count > 0 || _entries.Values.Any(e => e.Pending is not null);

    /// <summary>Bytes of every texture held, mip levels included.</summary>
    public long TextureBytes => _inUseBytes + _pool.Bytes + _sparePages.Bytes;

    private long _inUseBytes;

    /// <summary>Where to draw the sprite from, or null when there is nothing to draw (a blank or unreadable picture).</summary>
    /// <param name="drawnScale">The scale it is drawn at; past the one its picture was made for, a sharper one is made.</param>
    public SpriteImage? Get(Sprite sprite, float drawnScale)
    {
        var entry = EntryOf(sprite);
        entry.LastShown = _frame;
        Grow(entry, drawnScale);
        if (entry.Failed || sprite.IsRuntime) return entry.Image;
        if (entry.Full && !IsOff(entry))
            return entry.Image;
        if (entry.Ready && !_capturing)
        {
            // Still usable (a preview, or made at another density): keep it on screen while the full one is made.
            Start(sprite, entry);
            return entry.Image;
        }
        Start(sprite, entry, Urgency.Now);
        if (entry.Pending is null || !_waits) return entry.Image;
        var left = TimeSpan.FromTicks(Math.Max(0, _waitUntil - DateTime.UtcNow.Ticks));
        var waited = Stopwatch.GetTimestamp();
        var done = ((IAsyncResult)entry.Pending).AsyncWaitHandle.WaitOne(left);
        Note.WaitedMs += Stopwatch.GetElapsedTime(waited).TotalMilliseconds;
        if (!done) return entry.Image;
        // A large picture shows its preview now and goes up in full over the next frames; one with
        // no preview goes up whole, as a frame without it would look broken.
        var slice = new UploadTime(Stopwatch.GetTimestamp() + Stopwatch.Frequency * SliceMs / 1000, 0);
        Finish(sprite.Name, entry, ref slice);
        var all = new UploadTime(long.MaxValue, 0);
        if ((entry.Image is null || _capturing) && entry.Pending is not null) Finish(sprite.Name, entry, ref all);
        return entry.Image;
    }

    /// <summary>
    /// Whether the sprite's picture is on the device, or will never be (blank, failed, made while the
    /// game runs): in full when it is shown, else at least its preview.
    /// </summary>
    public bool IsReady(Sprite sprite) =>
        sprite.IsRuntime || (_entries.TryGetValue(sprite.Name, out var entry) && (entry.Failed || (Shown(entry) ? entry.Full : entry.Ready)));

    /// <summary>Starts rasterising every sprite that is missing or far off the density it is drawn at.</summary>
    /// <param name="scales">The scales its scene draws each picture at (a picture not listed at the window's density).</param>
    /// <param name="shown">The sprites are the shown scene's: each takes the scene's scale; otherwise only new ones do, and the shown scene's keep theirs.</param>
    /// <param name="soon">Wanted within about a second (an advert on its way in): they do not wait behind pictures for later scenes.</param>
    public void Prefetch(IEnumerable<Sprite> sprites, IReadOnlyDictionary<string, float> scales, bool shown, bool soon = false)
    {
        foreach (var sprite in sprites)
        {
            var known = _entries.ContainsKey(sprite.Name);
            var entry = EntryOf(sprite);
            if (shown || !known) entry.Share = DrawnDensity.Share(scales, sprite.Name);
            if (!entry.Failed && !sprite.IsRuntime && (!entry.Ready || IsOff(entry))) Start(sprite, entry, soon ? Urgency.Soon : Urgency.Later);
        }
    }

    /// <summary>Marks the sprite as about to be drawn, so it goes up in full; starts its raster where that is missing.</summary>
    public void Show(Sprite sprite, float drawnScale)
    {
        var entry = EntryOf(sprite);
        entry.LastShown = _frame;
        Grow(entry, drawnScale);
        if (!entry.Failed && !sprite.IsRuntime && (!entry.Full || IsOff(entry))) Start(sprite, entry);
    }

    /// <summary>
    /// The pictures a press may show next (the last call's lose the mark): they go up in full ahead
    /// and keep their textures as if drawn, so the press finds them on the device.
    /// </summary>
    public void Ahead(IEnumerable<Sprite> sprites)
    {
        foreach (var entry in _nextEntries) entry.Next = false;
        _nextEntries.Clear();
        foreach (var sprite in sprites)
        {
            if (sprite.IsRuntime) continue;
            var entry = EntryOf(sprite);
            entry.Next = true;
            _nextEntries.Add(entry);
            if (!entry.Failed && (!entry.Full || IsOff(entry))) Start(sprite, entry);
        }
    }

    private Entry EntryOf(Sprite sprite)
    {
        if (!_entries.TryGetValue(sprite.Name, out var entry)) _entries[sprite.Name] = entry = new Entry(sprite);
        return entry;
    }

    // Drawn larger than the scene said: from now on it is made at that size.
    private static void Grow(Entry entry, float drawnScale) => entry.Share = DrawnDensity.Grown(entry.Share, drawnScale);

    private float DensityOf(Entry entry) => Density * entry.Share;

    // Drawn in this frame or the one before.
    private bool Shown(Entry entry) => entry.LastShown >= _frame - 1;

    // Drawn, or a press may show it next: it is wanted in full.
    private bool Wanted(Entry entry) => Shown(entry) || entry.Next;

    /// <summary>The most a sprite's texture can take on the device at the density it is drawn at, and its raster before that (<see cref="SpriteRasters.HeldBytesOf"/>).</summary>
    /// <param name="scales">The scales its scene draws pictures at, for a sprite not held yet.</param>
    public long EstimatedBytes(Sprite sprite, IReadOnlyDictionary<string, float> scales) =>
        EstimatedBytes(sprite, _entries.TryGetValue(sprite.Name, out var entry) ? entry.Share : DrawnDensity.Share(scales, sprite.Name));

    private long EstimatedBytes(Sprite sprite, float share) => sprite.IsRuntime ? 0 : SpriteRasters.HeldBytesOf(sprite, Density * share);

    /// <summary>Gives a picture made while the game runs (a photo) its texture; the old one is disposed.</summary>
    public void Put(Sprite sprite, Texture2D texture)
    {
        var entry = EntryOf(sprite);
        Release(entry);
        entry.Image = new SpriteImage(texture, texture.Width, texture.Height, new PixelRect(0, 0, texture.Width, texture.Height), 0, 0);
        entry.Density = Density;
        _inUseBytes += SpriteImage.BytesOf(texture);
        _photos.Add(texture);
    }

    /// <summary>Releases the textures of every sprite not in <paramref name="keep"/>.</summary>
    public void Retain(IReadOnlySet<string> keep)
    {
        foreach (var (name, entry) in _entries)
        {
            if (keep.Contains(name)) continue;
            Drop(entry);
            Release(entry);
            _nextEntries.Remove(entry);
            _released.Add(name);
        }
        foreach (var name in _released) _entries.Remove(name);
        _released.Clear();
        EmptySparsePages();
    }

    /// <summary>What is left on pages no longer filled that hold little is read again onto the newest page, so those pages can go.</summary>
    private void EmptySparsePages()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Page is not { Sparse: true } page || page == NewestPage || entry.Pending is not null) continue;
            entry.Moving = true;
            Start(entry.Sprite, entry);
        }
    }

    /// <summary>Starts a frame's time for waiting on pictures it draws; call before drawing.</summary>
    /// <param name="capture">The frame is to be captured: it waits longer, and for every picture in full.</param>
    /// <param name="waits">
    /// A picture with nothing at all to show may hold the frame for its raster: a new scene drawn with
    /// no last picture held over it has nothing else to show. Otherwise a frame never waits; the picture
    /// is drawn once it is up.
    /// </param>
    public void BeginFrame(bool capture = false, bool waits = true)
    {
        _capturing = capture;
        _waits = waits || capture;
        _waitUntil = DateTime.UtcNow.Ticks + (capture ? CaptureWait : FrameWait).Ticks;
        _frame++;
        Note = default;
    }

    /// <summary>What this frame did with pictures, for a slow frame's line in the log.</summary>
    public PictureWork Note;

    /// <summary>
    /// Uploads rasters the workers have finished, at least one and then until <paramref name="budgetMs"/>
    /// is spent, so a frame stays short; the rest go up on later frames. Call on the drawing thread.
    /// </summary>
    /// <param name="held">
    /// The frame keeps the last picture while a new scene's go up: it keeps to its time, with nothing
    /// late, and makes only the textures that fit it (<see cref="UploadTime.HeldPutsOff"/>).
    /// </param>
    /// <param name="lateMs">How long the frame may still run with late bytes (<see cref="LateUntilMs"/> less what it took so far).</param>
    public void UploadFinished(double budgetMs, bool held = false, double lateMs = double.PositiveInfinity)
    {
        var now = Stopwatch.GetTimestamp();
        var deadline = now + (long)(budgetMs * Stopwatch.Frequency / 1000);
        var lateDeadline = _cutShort >= PutOffFrames || double.IsPositiveInfinity(lateMs) ? long.MaxValue : now + (long)(lateMs * Stopwatch.Frequency / 1000);
        foreach (var (name, entry) in _entries)
        {
            if (entry.Pending is { IsCompleted: true }) _finished.Add(name);
            else if (entry.Pending is not null && Stopwatch.GetElapsedTime(entry.PendingSince) > PictureTimeLimit) GiveUp(name, entry);
        }
        // What is drawn goes first, then what a press may show next, then pictures for later; making a large texture takes about a frame's share by itself: it goes first, and the rest wait.
        _finished.Sort((a, b) => Rank(_entries[a]).CompareTo(Rank(_entries[b])));
        var time = new UploadTime(deadline, held ? 0 : LateBytes, lateDeadline);
        var (putOff, cutShort) = (false, false);
        foreach (var name in _finished)
        {
            var entry = _entries[name];
            time.ForLater = !Wanted(entry);
            if (!time.Left)
            {
                cutShort = Wanted(entry) && time.PastLate;
                break;
            }
            var made = MadeBytes(entry);
            if (held && time.HeldPutsOff(made)) continue;
            // A texture too large for what is left waits for a frame with time, but a wanted one not for
            // ever; its preview, a sixteenth of it, stands in meanwhile.
            if (!held && time.PutsOff(made, overdue: Wanted(entry) && _putOff >= PutOffFrames))
            {
                putOff |= Wanted(entry);
                if (PreviewBytes(entry) is var preview && preview > 0 && time.Affords(preview))
                {
                    time.Spent += preview;
                    MakePreview(entry, entry.Pending!.Result);
                }
                continue;
            }
            time.Spent += made;
            Finish(name, entry, ref time);
        }
        _putOff = putOff ? _putOff + 1 : 0;
        _cutShort = cutShort ? _cutShort + 1 : 0;
        _finished.Clear();
        StartWaiting();
        MakeRoom(null);
    }

    private int Rank(Entry entry) => (Shown(entry) ? 0 : entry.Next ? 2 : 4) + (MadeBytes(entry) > 0 ? 0 : 1);

    private long MadeBytes(Entry entry) => entry.Pending is { IsCompletedSuccessfully: true } done ? BytesToMake(entry, done.Result) : 0;

    private long PreviewBytes(Entry entry) =>
        entry.Pending is { IsCompletedSuccessfully: true } done && !done.Result.IsBlank && !FitsPage(done.Result) && NeedsPreview(entry, done.Result)
            ? SpriteImage.BytesOf(done.Result.LevelWidth(PreviewLevel), done.Result.LevelHeight(PreviewLevel))
            : 0;

    // Sharper when the window grew; a shrink is left to the mipmaps until it is large, and one with no mip levels is made again.
    private bool IsOff(Entry entry) =>
        DensityOf(entry) > entry.Density * 1.05f || DensityOf(entry) < entry.Density * (entry.Image?.Texture.LevelCount == 1 ? 0.95f : 0.6f);

    /// <summary>How soon a picture is wanted.</summary>
    private enum Urgency
    {
        /// <summary>In its turn, as decoded pixels make room.</summary>
        Later,
        /// <summary>First in line once there is room (an advert on its way in).</summary>
        Soon,
        /// <summary>Drawn with nothing to show: it does not wait its turn.</summary>
        Now,
    }

    private void Start(Sprite sprite, Entry entry, Urgency urgency = Urgency.Later)
    {
        if (entry.Pending is not null && !IsOffFrom(entry)) return;
        // A picture waits while the workers hold enough pixels already, so memory stays low; those on screen go first.
        if (urgency != Urgency.Now && !HasRoom(sprite, entry))
        {
            _waiting.Add((sprite, entry, urgency == Urgency.Soon));
            return;
        }
        Begin(sprite, entry);
    }

    // One picture larger than the whole allowance still goes, alone.
    private bool HasRoom(Sprite sprite, Entry entry) => _inFlightBytes == 0 || _inFlightBytes + EstimatedBytes(sprite, entry.Share) <= InFlightBytes;

    private void Begin(Sprite sprite, Entry entry)
    {
        DropPartial(entry);
        Drop(entry);
        entry.PendingDensity = DensityOf(entry);
        entry.PendingSince = Stopwatch.GetTimestamp();
        entry.PendingBytes = EstimatedBytes(sprite, entry.Share);
        _inFlightBytes += entry.PendingBytes;
        entry.Pending = rasters.Take(sprite, entry.PendingDensity);
    }

    private void StartWaiting()
    {
        // Most frames have none waiting: nothing to sort or allocate then.
        if (_waiting.Count == 0) return;
        // Released, or made ready another way, while they waited.
        _waiting.RemoveAll(w => !_entries.TryGetValue(w.Sprite.Name, out var entry) || entry != w.Entry || entry.Failed
            || (entry.Pending is not null && !IsOffFrom(entry))
            || (entry.Ready && !IsOff(entry) && !entry.Moving && (entry.Full || !Wanted(entry))));
        // Those on screen first, then those wanted soon, then those a press may show next, the rest in the order they were asked for.
        var ordered = _waiting.OrderByDescending(w => Shown(w.Entry)).ThenByDescending(w => w.Soon).ThenByDescending(w => w.Entry.Next).ToList();
        _waiting.Clear();
        _waiting.AddRange(ordered);
        var started = 0;
        foreach (var (sprite, entry, _) in _waiting)
        {
            if (!HasRoom(sprite, entry)) break;
            Begin(sprite, entry);
            started++;
        }
        _waiting.RemoveRange(0, started);
    }

    // The raster on its way is not wanted: its pixels go back once it is made.
    private void Drop(Entry entry)
    {
        if (entry.Pending is { } work) PreparedRaster.Abandon(work);
        EndFlight(entry);
    }

    private void EndFlight(Entry entry)
    {
        _inFlightBytes -= entry.PendingBytes;
        entry.PendingBytes = 0;
        entry.Pending = null;
    }

    // The worker cannot be stopped; its result is simply never used.
    private void GiveUp(string name, Entry entry)
    {
        Drop(entry);
        entry.Moving = false;
        if (!entry.Ready) entry.Failed = true;
        log.WriteOnce($"sprite {name} not drawn: its picture took longer than {PictureTimeLimit.TotalSeconds:0} s");
    }

    // The raster on its way was asked for at another density than the one now wanted.
    private bool IsOffFrom(Entry entry) => MathF.Abs(entry.PendingDensity - DensityOf(entry)) > DensityOf(entry) * 0.01f;

    /// <summary>
    /// Puts a finished raster on the device; a large one only as far as the frame's time lets it, and
    /// the rest on later calls.
    /// </summary>
    private void Finish(string name, Entry entry, ref UploadTime time)
    {
        PreparedRaster prepared;
        try
        {
            prepared = entry.Pending!.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            EndFlight(entry);
            entry.Moving = false;
            if (!entry.Ready) entry.Failed = true;
            log.WriteOnce($"sprite {name} not drawn: {e.Message}");
            return;
        }
        if (!prepared.IsBlank && !FitsPage(prepared))
        {
            var standsIn = PreviewStandsIn(entry, prepared);
            if (NeedsPreview(entry, prepared)) MakePreview(entry, prepared);
            if (standsIn)
            {
                EndFlight(entry);
                prepared.Release();
                DropFull(entry);
                entry.Density = entry.PendingDensity;
                return;
            }
            // The old picture stays on screen until the new texture is whole.
            if (entry.Partial is null)
            {
                var making = Stopwatch.GetTimestamp();
                entry.Partial = new PartUpload(TakeTexture(prepared.Crop.Width, prepared.Crop.Height, NeedsMips(prepared, entry.PendingDensity), Wanted(entry)));
                Note.MadeSince(making, entry.Partial.Texture);
                _inUseBytes += SpriteImage.BytesOf(entry.Partial.Texture);
                Note.Made++;
                MakeRoom(entry);
                // Making a large texture may take a frame's share by itself.
                if (!time.Left) return;
            }
            var before = entry.Partial.Uploaded;
            var whole = entry.Partial.Continue(prepared, ref time);
            Note.Bytes += entry.Partial.Uploaded - before;
            if (!whole) return;
        }
        EndFlight(entry);
        var filled = entry.Partial?.Texture;
        entry.Partial = null;
        DropFull(entry);
        entry.Density = entry.PendingDensity;
        entry.Blank = prepared.IsBlank;
        entry.Moving = false;
        if (filled is not null) entry.Image = new SpriteImage(filled, prepared.CanvasWidth, prepared.CanvasHeight, prepared.Crop, 0, 0, prepared.Opaque);
        else if (!prepared.IsBlank)
        {
            PlaceOnPage(prepared, entry);
            time.Spent += (long)prepared.Crop.Width * prepared.Crop.Height * 4;
        }
        prepared.Release();
        MakeRoom(entry);
    }

    // Small pictures cost little in full; a preview is for the ones a scene has many megabytes of, and only
    // past 1920x1080: below that a whole scene fits the budget, so none would ever be let go.
    private bool TakesPreview(PreparedRaster prepared) =>
        Density > PreviewsPastDensity && prepared.Levels.Length > PreviewLevel
        && SpriteImage.BytesOf(prepared.Crop.Width, prepared.Crop.Height) >= PreviewFromBytes;

    public const float PreviewsPastDensity = 108;

    public const long PreviewFromBytes = 1L << 20;

    private bool Affords(PreparedRaster prepared, float density)
    {
        var (w, h) = (prepared.Crop.Width, prepared.Crop.Height);
        var mipmap = NeedsMips(prepared, density);
        return _inUseBytes + _pool.Bytes + (_pool.Has(w, h, mipmap) ? 0 : SpriteImage.BytesOf(w, h, mipmap ? int.MaxValue : 1)) <= Budget;
    }

    /// <summary>The picture's coarser mip levels as a texture of their own, drawn in its place scaled up.</summary>
    private void MakePreview(Entry entry, PreparedRaster prepared)
    {
        if (entry.Preview is { } old)
        {
            if (ReferenceEquals(entry.Image, old)) entry.Image = null;
            entry.Preview = null;
            LetGo(old.Texture);
        }
        var (w, h) = (prepared.LevelWidth(PreviewLevel), prepared.LevelHeight(PreviewLevel));
        var making = Stopwatch.GetTimestamp();
        var texture = new Texture2D(device, w, h, mipmap: true, SurfaceFormat.Color);
        Note.MadeSince(making, texture);
        for (var level = 0; level < texture.LevelCount; level++)
        {
            texture.SetData(level, null, prepared.Levels[PreviewLevel + level], 0, prepared.LevelBytes(PreviewLevel + level));
        }
        _inUseBytes += SpriteImage.BytesOf(texture);
        Note.Bytes += SpriteImage.BytesOf(texture);
        var c = prepared.Crop;
        entry.Preview = new SpriteImage(texture, prepared.CanvasWidth >> PreviewLevel, prepared.CanvasHeight >> PreviewLevel,
            new PixelRect(c.X >> PreviewLevel, c.Y >> PreviewLevel, w, h), 0, 0);
        entry.PreviewDensity = entry.PendingDensity;
        entry.Image ??= entry.Preview;
        if (ReferenceEquals(entry.Image, entry.Preview)) entry.Density = entry.PendingDensity;
    }

    /// <summary>
    /// Past the budget, full textures of pictures not drawn lately go back to their previews, those
    /// drawn longest ago first, and kept released textures go; what is drawn keeps its full texture.
    /// </summary>
    private void MakeRoom(Entry? keep)
    {
        if (_inUseBytes + _pool.Bytes <= Budget) return;
        // Within the slack with only pictures drawn lately to let go, as most frames of a full scene are: nothing to sort.
        if (_inUseBytes + _pool.Bytes > Budget + RecentSlack || HasStale(keep))
        {
            foreach (var entry in Demotable(_entries.Values, keep, Budget - _pool.Bytes))
            {
                DropFull(entry);
                Note.Demoted++;
            }
        }
        _pool.TrimTo(Math.Max(0, Budget - _inUseBytes));
        // Kept pages go only once what is drawn lately needs their room.
        if (_inUseBytes + _pool.Bytes + _sparePages.Bytes > Budget + RecentSlack) _sparePages.Clear();
    }

    private bool HasStale(Entry? keep)
    {
        foreach (var entry in _entries.Values)
            if (CanGoBack(entry, keep) && entry.LastShown < _frame - RecentFrames) return true;
        return false;
    }

    // A full texture of its own with a preview to stand in, neither wanted nor the one being put up.
    private bool CanGoBack(Entry entry, Entry? keep) =>
        entry != keep && entry.Preview is not null && entry.Image is { } image && !ReferenceEquals(image, entry.Preview) && !Wanted(entry);

    /// <summary>
    /// Frames a full texture counts as drawn lately: pictures shown by turns (a stage's steps, a row
    /// of hairstyles tried one after another) keep theirs while they are, within <see cref="RecentSlack"/>.
    /// </summary>
    public const int RecentFrames = 120;

    /// <summary>
    /// How far past <see cref="Budget"/> textures drawn lately stay in full: at 4K a scene at the budget
    /// otherwise sent one back and made another every frame, each of them a redraw and a free.
    /// </summary>
    public const long RecentSlack = 32L << 20;

    /// <summary>
    /// Which full textures to let go, given when each was last drawn and its bytes, to free <paramref name="over"/>
    /// bytes: the longest undrawn first, and no more than it takes; one drawn since <paramref name="recentFrom"/>
    /// only while more than <paramref name="slack"/> is still over.
    /// </summary>
    public static IEnumerable<int> LetGoFirst(IReadOnlyList<(long LastShown, long Bytes)> full, long over, long recentFrom, long slack)
    {
        foreach (var i in Enumerable.Range(0, full.Count).OrderBy(i => full[i].LastShown))
        {
            if (over - (full[i].LastShown >= recentFrom ? slack : 0) <= 0) yield break;
            over -= full[i].Bytes;
            yield return i;
        }
    }

    private IEnumerable<Entry> Demotable(IEnumerable<Entry> entries, Entry? keep, long room)
    {
        var over = _inUseBytes - room;
        var candidates = entries.Where(e => CanGoBack(e, keep))
            .Select(e => (Entry: e, e.LastShown, Bytes: SpriteImage.BytesOf(e.Image!.Texture))).ToList();
        foreach (var i in LetGoFirst(candidates.Select(c => (c.LastShown, c.Bytes)).ToList(), over, _frame - RecentFrames, RecentSlack))
            yield return candidates[i].Entry;
    }

    /// <summary>
    /// The bytes of the textures putting the raster up starts by making (a new page, a preview, one
    /// of its own), none where a kept one serves.
    /// </summary>
    private long BytesToMake(Entry entry, PreparedRaster prepared)
    {
        if (entry.Partial is not null || prepared.IsBlank) return 0;
        if (FitsPage(prepared))
            return NewestPage?.HasRoom(prepared) == true || _sparePages.Any || _pool.Has(PageSize, PageSize, mipmap: true) ? 0 : SpriteImage.BytesOf(PageSize, PageSize);
        var preview = NeedsPreview(entry, prepared) ? SpriteImage.BytesOf(prepared.LevelWidth(PreviewLevel), prepared.LevelHeight(PreviewLevel)) : 0;
        if (PreviewStandsIn(entry, prepared)) return preview;
        var (w, h, mipmap) = (prepared.Crop.Width, prepared.Crop.Height, NeedsMips(prepared, entry.PendingDensity));
        return preview + (_pool.Has(w, h, mipmap) || (Wanted(entry) && Undrawn(w, h, mipmap) is not null) ? 0 : SpriteImage.BytesOf(w, h, mipmap ? int.MaxValue : 1));
    }

    /// <summary>
    /// A texture for a large picture: a kept one of its size, else, for a wanted one, the full texture
    /// of a picture of that size neither drawn nor next (a background the cycle has passed), which goes
    /// back to its preview; else a new one. Making a 4K background costs a software renderer more than a frame.
    /// </summary>
    private Texture2D TakeTexture(int width, int height, bool mipmap, bool wanted)
    {
        if (_pool.Has(width, height, mipmap) || !wanted || Undrawn(width, height, mipmap) is not { } undrawn) return _pool.Take(width, height, mipmap);
        var texture = undrawn.Image!.Texture;
        (undrawn.Image, undrawn.Density) = (undrawn.Preview, undrawn.PreviewDensity);
        _inUseBytes -= SpriteImage.BytesOf(texture);
        Note.Demoted++;
        return texture;
    }

    // A picture with a preview to fall back on whose full texture, of its own, has that size and is not wanted.
    private Entry? Undrawn(int width, int height, bool mipmap)
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Page is not null || entry.Preview is null || entry.Partial is not null || Wanted(entry)) continue;
            if (entry.Image is not { } image || ReferenceEquals(image, entry.Preview)) continue;
            if (image.Texture.Width == width && image.Texture.Height == height && image.Texture.LevelCount > 1 == mipmap) return entry;
        }
        return null;
    }

    private bool NeedsPreview(Entry entry, PreparedRaster prepared) =>
        TakesPreview(prepared) && (entry.Preview is null || entry.PreviewDensity != entry.PendingDensity);

    // Neither drawn nor next, and no room: only its preview goes up, and stands in until it is drawn.
    private bool PreviewStandsIn(Entry entry, PreparedRaster prepared) =>
        entry.Partial is null && (entry.Preview is not null || TakesPreview(prepared)) && !Wanted(entry) && !Affords(prepared, entry.PendingDensity);

    private static bool NeedsMips(PreparedRaster prepared, float density) => !SpriteRasters.IsWindowSized(prepared.CanvasWidth, prepared.CanvasHeight, density);

    private AtlasPage? NewestPage => _pages.Count > 0 ? _pages[^1] : null;

    private bool FitsPage(PreparedRaster prepared) => Math.Max(prepared.Crop.Width, prepared.Crop.Height) <= PageSize / 4 && AtlasPage.Takes(prepared);

    private void DropPartial(Entry entry)
    {
        if (entry.Partial is not { } partial) return;
        entry.Partial = null;
        LetGo(partial.Texture);
    }

    /// <summary>Puts a picture small enough for a page (<see cref="FitsPage"/>, so a fresh page always has room) on the newest page.</summary>
    private void PlaceOnPage(PreparedRaster prepared, Entry entry)
    {
        var page = NewestPage;
        var image = page?.TryAdd(prepared);
        if (image is null)
        {
            if (_sparePages.Take() is { } spare) page = new AtlasPage(spare, _upload);
            else
            {
                var making = Stopwatch.GetTimestamp();
                page = new AtlasPage(_pool.Take(PageSize, PageSize, mipmap: true), _upload);
                Note.MadeSince(making, page.Texture);
                Note.Made++;
            }
            image = page.TryAdd(prepared)!;
            _pages.Add(page);
            _inUseBytes += page.Bytes;
        }
        entry.Image = image;
        entry.Page = page;
        Note.Bytes += (long)prepared.Crop.Width * prepared.Crop.Height * 4;
    }

    private void Release(Entry entry)
    {
        DropFull(entry);
        if (entry.Preview is not { } preview) return;
        entry.Preview = null;
        entry.Image = null;
        LetGo(preview.Texture);
    }

    /// <summary>Lets the full texture go; the preview, where there is one, is drawn in its place.</summary>
    private void DropFull(Entry entry)
    {
        DropPartial(entry);
        entry.Blank = false;
        if (entry.Image is not { } image || ReferenceEquals(image, entry.Preview)) return;
        entry.Image = entry.Preview;
        if (entry.Preview is not null) entry.Density = entry.PreviewDensity;
        if (entry.Page is { } page)
        {
            entry.Page = null;
            if (!page.Free(image.Crop)) return;
            _pages.Remove(page);
            _inUseBytes -= page.Bytes;
            _sparePages.Give(page.Texture);
            return;
        }
        LetGo(image.Texture);
    }

    // Textures this class made go back to the pool; a photo's is of another kind and is disposed.
    private void LetGo(Texture2D texture)
    {
        _inUseBytes -= SpriteImage.BytesOf(texture);
        if (_photos.Remove(texture)) texture.Dispose();
        else _pool.Give(texture);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
        _waiting.Clear();
        _sparePages.Clear();
        _pool.Dispose();
    }
}

/// <summary>What one frame did with pictures: textures made and the time that took, bytes uploaded, full textures sent back to their previews, time waited for a raster.</summary>
public struct PictureWork
{
    public int Made;
    public double MakingMs;
    public long Bytes;
    public int Demoted;
    public double WaitedMs;

    // The texture that took longest to make, to tell a page from a background in a slow frame's line.
    private double _slowestMs;
    private int _slowestWidth, _slowestHeight;

    /// <summary>Time spent making a texture, from the timestamp its making began.</summary>
    public void MadeSince(long timestamp, Texture2D texture)
    {
        var ms = Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
        MakingMs += ms;
        if (ms > _slowestMs) (_slowestMs, _slowestWidth, _slowestHeight) = (ms, texture.Width, texture.Height);
    }

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Made} textures made ({MakingMs:0.0} ms{(Made > 0 ? $", slowest {_slowestWidth}x{_slowestHeight}" : "")}), {Bytes / 1048576.0:0.0} MB uploaded, {Demoted} back to previews, {WaitedMs:0.0} ms waiting for pictures");
}

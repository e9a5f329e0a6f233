using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

/// <summary>
/// Confetti over the screen: a rain from the top when a picture is finished, a short burst from above the palette
/// when a colour is. It takes no finger, so play goes on beneath it, and the next press of a finger or button ends it.
/// Pieces move by the frame's time and start from the scene's random numbers, so a scripted run plays the same.
/// </summary>
public sealed class Celebration : Component, IFrameDemand
{
    private const float PictureSeconds = 3, ColourSeconds = 1.1f, FadeSeconds = 0.4f;
    private const int PicturePieces = 90, ColourPieces = 28;

    private static readonly Color[] s_festive =
    [
        new(1f, 0.45f, 0.4f), new(0.33f, 0.62f, 0.86f), new(0.98f, 0.76f, 0.18f), new(0.22f, 0.66f, 0.38f), new(0.7f, 0.45f, 0.9f),
    ];

    private readonly List<Piece> _pieces = [];
    private RectTransform _layer = null!;
    private CanvasGroup _fade = null!;
    private Texture2D _shape = null!;
    private float _left;
    private float _gravity;

    /// <summary>Confetti is on the screen.</summary>
    public bool IsPlaying => _layer.GameObject.ActiveSelf;

    /// <summary>Flying pieces need every frame until they are gone.</summary>
    public float SecondsUntilNeeded => IsPlaying ? 0 : float.PositiveInfinity;

    /// <summary>The layer the pieces fly in (full screen, over the colouring screen and its panels) and their shape; once, when the scene is wired.</summary>
    public void Connect(RectTransform layer, Texture2D shape)
    {
        _layer = layer;
        _fade = layer.GameObject.RequireComponent<CanvasGroup>();
        _shape = shape;
    }

    /// <summary>The rain of a finished picture.</summary>
    public void PictureFinished() => Start(PicturePieces, PictureSeconds, fromTop: true);

    /// <summary>The burst of a finished colour.</summary>
    public void ColourFinished() => Start(ColourPieces, ColourSeconds, fromTop: false);

    /// <summary>Ends the confetti at once.</summary>
    public void Skip() => _layer.GameObject.SetActive(false);

    protected override void OnEnable() => Scene.Input.FingerDown += SkipOnPress;

    protected override void OnDisable()
    {
        Scene.Input.FingerDown -= SkipOnPress;
        Skip();
    }

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        float dt = Scene.Time.DeltaTime;
        _left -= dt;
        if (_left <= 0)
        {
            Skip();
            return;
        }
        foreach (Piece piece in _pieces)
        {
            piece.Velocity -= new Vector2(0, _gravity * dt);
            piece.Rect.AnchoredPosition += piece.Velocity * dt;
        }
        _fade.Alpha = MathF.Min(1, _left / FadeSeconds);
    }

    private void SkipOnPress(Finger finger) => Skip();

    private void Start(int count, float seconds, bool fromTop)
    {
        while (_pieces.Count < count)
            _pieces.Add(NewPiece());
        Rect area = _layer.CanvasRect;
        for (int i = 0; i < _pieces.Count; i++)
        {
            Piece piece = _pieces[i];
            bool used = i < count;
            piece.Rect.GameObject.SetActive(used);
            if (!used)
                continue;
            piece.Image.Color = s_festive[Between(0, s_festive.Length)];
            float size = Between(18, 34);
            piece.Rect.SizeDelta = new Vector2(size, size * Between(6, 14) / 10f);
            if (fromTop)
            {
                piece.Rect.AnchoredPosition = new Vector2(Between(-(int)(area.Width / 2), (int)(area.Width / 2)), (area.Height / 2) + Between(20, 700));
                piece.Velocity = new Vector2(Between(-160, 160), Between(-420, -120));
            }
            else
            {
                piece.Rect.AnchoredPosition = new Vector2(Between(-120, 120), -(area.Height / 2) + 560);
                piece.Velocity = new Vector2(Between(-650, 650), Between(900, 1500));
            }
        }
        _gravity = fromTop ? 260 : 2200;
        _left = seconds;
        _fade.Alpha = 1;
        _layer.GameObject.SetActive(true);
    }

    private int Between(int min, int max) => Services.Random.Range(min, max);

    private Piece NewPiece()
    {
        GameObject gameObject = Scene.CreateObject("Piece", _layer.Transform);
        RectTransform rect = gameObject.AddComponent<RectTransform>();
        Image image = gameObject.AddComponent(new Image { Texture = _shape, RaycastTarget = false });
        return new Piece(rect, image);
    }

    private sealed class Piece(RectTransform rect, Image image)
    {
        public RectTransform Rect { get; } = rect;
        public Image Image { get; } = image;
        public Vector2 Velocity { get; set; }
    }
}

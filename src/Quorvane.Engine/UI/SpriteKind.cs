namespace Quorvane.Engine.UI;

/// <summary>The procedural pictures the interface draws itself.</summary>
public enum SpriteKind
{
    /// <summary>Fills the element's rectangle.</summary>
    Rectangle,

    /// <summary>Fills the rectangle with rounded corners (<see cref="Sprite.CornerRadius"/>).</summary>
    RoundedRectangle,

    /// <summary>The largest disc inside the rectangle.</summary>
    Circle,

    /// <summary>The largest ring inside the rectangle (<see cref="Sprite.RingThickness"/>).</summary>
    Ring,

    /// <summary>A shaded disc with a highlight, like a glossy ball.</summary>
    Ball,

    Play,
    Triangle,
    Star,
    Coin,
    MusicNote,
    Speaker,
    SpeakerOff,
    Vibrate,
    Lock,
    Cart,
    Restart,
    Close,
    Check,
    Heart,
    Gear,
    Pause,
    Home,
    ArrowLeft,
    ArrowRight,
    Plus,
    Video,
    Gift,
    Trophy,
    Grid,
    Palette,

    /// <summary>A list of shapes given by the game (<see cref="Sprite.Shapes"/>).</summary>
    Shapes,

    /// <summary>Drawn by a delegate given by the game (<see cref="Sprite.Painter"/>).</summary>
    Custom,
}

using System.Numerics;

namespace Tumblo.Game.scene;

/// <summary>A built button: its object, its control, and its caption and icon when it has them.</summary>
internal sealed record UiButton(GameObject gameObject, Button button, Text? caption, Image? icon)
{
    public Transform transform => gameObject.transform;
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public void SetActive(bool on) => gameObject.SetActive(on);
    public static implicit operator GameObject(UiButton b) => b.gameObject;
}

/// <summary>A caption as built: its English text and the key it is found under in the language files (none for
/// numbers, names and texts set later).</summary>
internal readonly record struct Caption(string text, string? key = null)
{
    public static implicit operator Caption(string text) => new(text);
    public int Length => text.Length;
}

/// <summary>Small builders for the shell's UI objects (canvas units, y up, 1080×1920 reference). Each answers
/// typed handles to the parts a screen needs, so nothing reaches back into what a builder made by name.</summary>
internal static class ShellUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0),
        TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = Vector2.Zero, BottomRight = new(1, 0);

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos = default, bool active = true)
    {
        var rt = RectTransform.Create(name, parent, active);
        rt.Place(anchor, size, pos);
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent, bool active = true)
    {
        var rt = RectTransform.Create(name, parent, active);
        rt.Stretch();
        return rt;
    }

    public static Image Img(string name, Transform parent, Sprite? sprite, Color color, Vector2 anchor, Vector2 size, Vector2 pos = default)
    {
        var rt = Node(name, parent, anchor, size, pos);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    public static Image Sliced(Image img, Vector4 border, float ppuMultiplier = 1f)
    {
        img.type = ImageType.Sliced;
        img.border = border;
        img.pixelsPerUnitMultiplier = ppuMultiplier;
        return img;
    }

    /// <summary>A caption found under <paramref name="key"/> in the chosen language, <paramref name="english"/> without one.</summary>
    public static Caption Tr(string key, string english) => new(english, key);

    public static Text Label(string name, Transform parent, Caption text, int size, Color color, Vector2 anchor, Vector2 box, Vector2 pos = default, bool outline = false)
    {
        var rt = Node(name, parent, anchor, box, pos);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text.text;
        if (text.key is not null) t.Localize(text.key, text.text);
        t.fontSize = size;
        t.color = color;
        if (outline)
        {
            t.effect = TextEffect.Outline;
            t.effectColor = Color.Hex("#3A2F4A").WithAlpha(0.85f);
            t.effectDistance = Math.Max(2, size / 14f);
        }
        return t;
    }

    /// <summary>A chunky coloured button with a caption and/or an icon, carrying <typeparamref name="T"/> (its press behaviour).</summary>
    public static UiButton Button<T>(string name, Transform parent, Caption caption, Color color, Vector2 anchor, Vector2 size, Vector2 pos = default, string? icon = null, int fontSize = 60)
        where T : Component, new()
    {
        var b = MakeButton(name, parent, caption, color, anchor, size, pos, icon, fontSize);
        if (typeof(PressButton).IsAssignableFrom(typeof(T))) ShellMotion.AddPress(b.gameObject);
        b.AddComponent<T>();
        return b;
    }

    public static UiButton MakeButton(string name, Transform parent, Caption caption, Color color, Vector2 anchor, Vector2 size, Vector2 pos = default, string? icon = null, int fontSize = 60)
    {
        var img = Sliced(Img(name, parent, ShellArt.ButtonFace, color, anchor, size, pos), ShellArt.ButtonBorder);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.pressedScale = 0.92f;
        b.colors = new ButtonColors(Color.white, new Color(0.82f, 0.82f, 0.86f), new Color(0.7f, 0.7f, 0.7f, 0.6f));
        float iconSize = Math.Min(size.Y * 0.62f, 110);
        bool hasCaption = caption.Length > 0;
        Image? iconImage = null;
        Text? captionText = null;
        if (icon is not null)
        {
            var ix = hasCaption ? -size.X / 2 + iconSize * 0.5f + 34 : 0;
            iconImage = Img("Icon", img.transform, ShellArt.Icon(icon), Color.white, Center, new(iconSize, iconSize), new(ix, 6));
        }
        if (hasCaption)
        {
            float left = icon is not null ? iconSize + 30 : 24;
            captionText = Label("Caption", img.transform, caption, fontSize, Color.white, Center, new(size.X - left - 24, size.Y - 30), new((left - 24) / 2, 6), outline: true);
        }
        return new UiButton(img.gameObject, b, captionText, iconImage);
    }

    /// <summary>A panel: dimmed backdrop that swallows presses, and a card that pops in, with a title ribbon. The
    /// root's animator plays the card's pop-in and close (the quit confirmation's close ends in its OnClose).</summary>
    /// <remarks>The root starts hidden, so the component's Awake runs when it is first shown; the scene registers
    /// the instance itself.</remarks>
    public static (T panel, RectTransform card, Text? title) Panel<T>(string name, Transform parent, Vector2 cardSize, Caption title, Color ribbon, float dim = 0.5f)
        where T : Component, new()
    {
        var root = Stretch(name, parent, active: false);
        var panel = root.gameObject.AddComponent<T>();
        var back = root.gameObject.AddComponent<Image>();
        back.sprite = ShellArt.White;
        back.color = Color.black.WithAlpha(dim);
        back.raycastTarget = true;
        var card = Sliced(Img(ShellMotion.CardPath, root.transform, ShellArt.Card, ShellArt.Cream, Center, cardSize), ShellArt.CardBorder, 0.5f);
        // the card pops in on show; the trigger "Close" shrinks it away
        ShellMotion.Add(root.gameObject, typeof(Exit).IsAssignableFrom(typeof(T)) ? ShellMotion.Quit : ShellMotion.Panel, unscaled: true);
        Text? titleText = null;
        if (title.Length > 0)
        {
            var rib = Sliced(Img("Ribbon", card.transform, ShellArt.Ribbon, ribbon, Top, new(Math.Min(cardSize.X + 80, 900), 170), new(0, 40)), new Vector4(40, 20, 40, 20), 0.4f);
            titleText = Label("Title", rib.transform, title, 84, Color.white, Center, new(Math.Min(cardSize.X, 760), 130), new(0, 14), outline: true);
        }
        return (panel, card.rectTransform, titleText);
    }
}

using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Engine.Share;

/// <summary>
/// The game's own share sheet, for desktops that have none: a panel over the game with the picture, the title,
/// subject and message, and three buttons — save a copy into the pictures folder (never replacing a file), open
/// the picture in the system's viewer, close. It reports nothing back. The layout builds the panel and sets the
/// fields; the buttons call the OnClick methods. Main thread.
/// </summary>
public sealed class ShareSheet : Component, IShareSheet
{
    /// <summary>The sheet's root, shown while the sheet is open.</summary>
    public GameObject panel = null!;
    public Image picture = null!;
    public Text titleText = null!;
    public Text subjectText = null!;
    public Text messageText = null!;
    /// <summary>Where a save went, or why it failed.</summary>
    public Text statusText = null!;
    /// <summary>The folder "Save to Pictures" writes into; null when there is none.</summary>
    public Func<string?> picturesFolder = PicturesFolder.Find;

    string? file;
    string stem = "picture";
    (string file, string stem, string extension)? attachment;
    Texture? shown;

    /// <summary>The file the open sheet offers, or null when closed.</summary>
    public string? currentFile => panel.activeSelf ? file : null;

    public void Share(string file, string subject, string message, string title)
    {
        this.file = file;
        attachment = null;
        stem = SafeStem(title);
        titleText.text = title;
        subjectText.text = subject;
        messageText.text = message;
        statusText.text = "";
        ShowPicture(file);
        panel.SetActive(true);
    }

    public void OnClickSave()
    {
        if (file == null) return;
        string? folder = picturesFolder();
        if (folder == null)
        {
            statusText.text = "There is no pictures folder to save into";
            scene.log.Error("Share: no pictures folder to save the picture into");
            return;
        }
        try
        {
            string saved = PicturesFolder.SaveCopy(file, folder, stem);
            statusText.text = "Saved to " + Friendly(saved);
            scene.log.Info("Share: picture saved to " + saved);
            if (attachment is { } a)
            {
                string also = PicturesFolder.SaveCopy(a.file, folder, SafeStem(a.stem), a.extension);
                statusText.text = $"Saved to {Friendly(saved)} and {Path.GetFileName(also)}";
                scene.log.Info("Share: file saved to " + also);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            statusText.text = "Could not save the picture";
            scene.log.Error($"Share: could not save the picture into {folder}: {e.Message}");
        }
    }

    public void Attach(string file, string stem, string extension) => attachment = (file, stem, extension);

    public void OnClickOpen()
    {
        if (file == null) return;
        if (scene.services.links?.Open(file) != true) statusText.text = "Could not open the picture";
    }

    public void OnClickClose()
    {
        panel.SetActive(false);
        picture.sprite = null;
        shown?.Release();
        shown = null;
    }

    public override void OnDestroy() => shown?.Release();

    void ShowPicture(string path)
    {
        shown?.Release();
        shown = null;
        picture.sprite = null;
        PixelImage? image = null;
        try
        {
            image = PngFile.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.log.Error($"Share: could not read {path}: {e.Message}");
        }
        if (image == null) return;
        shown = new Texture("shared picture", image);
        picture.sprite = new Sprite("shared picture", shown);
        picture.preserveAspect = true;
    }

    /// <summary>A file name stem from the sheet's title: letters, digits, spaces, dashes.</summary>
    static string SafeStem(string title)
    {
        var chars = title.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_').ToArray();
        string s = new string(chars).Trim();
        return s.Length == 0 ? "picture" : s;
    }

    static string Friendly(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}

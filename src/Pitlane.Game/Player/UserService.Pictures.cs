using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Player;

public sealed partial class UserService
{
    /// <summary>The team's picture for this run, or null for the default (the flag).</summary>
    public Sprite? profilePicture;

    /// <summary>The current opponent's picture, forgotten at every headquarters load.</summary>
    public Sprite? opponentProfilePicture;

    /// <summary>Raised when the team's picture changes (picked, fetched, or back to the default).</summary>
    public event Action? ProfilePictureChanged;

    /// <summary>
    /// Sets the team's picture from a PNG or JPEG file: checked, cut square, uploaded in place of
    /// any earlier one. <paramref name="done"/> gets null on success, else the text key of the problem.
    /// </summary>
    public void PickProfilePicture(string path, Action<string?>? done = null)
    {
        if (ProfilePictureFile.Load(path, out var problem) is not { } picture)
        {
            BackendEnvironment.Log.Warning("The picked picture cannot be used: " + problem);
            done?.Invoke(problem);
            return;
        }

        var png = Engine.Rendering.PngWriter.Encode(picture.Width, picture.Height, picture.Pixels);
        BackendEnvironment.Backend.PutFile(png, "image/png", reply =>
        {
            if (reply.HasErrors || string.IsNullOrEmpty(reply.UploadId))
            {
                BackendEnvironment.Log.Warning("The picture upload was refused: " + reply.ErrorsJson);
                done?.Invoke(reply.Errors.GetString("files") == "too many uploads" ? "Picture.TooMany" : "Picture.UploadFailed");
                return;
            }

            GetUploadMessage(reply.UploadId);
            SetProfilePicture(MakeSprite("Profile picture", picture));
            done?.Invoke(null);
        });
    }

    /// <summary>Stores the new upload id in the record; the one path by which the id changes.</summary>
    public void GetUploadMessage(string uploadId)
    {
        BackendEnvironment.Log.Info("Upload OK, uploadID : " + uploadId);
        if (user is not null)
        {
            user.pictureUploadID = uploadId;
            RequestSaveUserToGS();
        }
    }

    /// <summary>At a headquarters load: the recorded picture, fetched from the backend; nothing without one.</summary>
    public void GetSocialPicture()
    {
        opponentProfilePicture = null;
        if (!string.IsNullOrEmpty(user?.pictureUploadID) && profilePicture is null)
        {
            DownloadProfilePictureFromBackend();
        }
    }

    public void DownloadProfilePictureFromBackend()
    {
        if (user?.pictureUploadID is { Length: > 0 } id)
        {
            Download(id, sprite => SetProfilePicture(sprite));
        }
    }

    public void DownloadOpponentProfilePicture(string? pictureId)
    {
        if (!string.IsNullOrEmpty(pictureId))
        {
            Download(pictureId, sprite => opponentProfilePicture = sprite);
        }
    }

    /// <summary>Shows another player's picture in an image; a failed fetch leaves the image's default.</summary>
    public void DownloadLeaderboardProfilePicture(string? pictureId, Image image)
    {
        if (!string.IsNullOrEmpty(pictureId))
        {
            Download(pictureId, sprite =>
            {
                if (sprite is not null && Objects.IsAlive(image))
                {
                    image.Sprite = sprite;
                    image.Color = Engine.Rendering.Color.White;
                }
            });
        }
    }

    /// <summary>Fetches a stored picture; the header is checked before anything is decoded, and any failure gives null (the default picture).</summary>
    private static void Download(string uploadId, Action<Sprite?> done)
    {
        BackendEnvironment.Backend.GetFile(uploadId, reply =>
        {
            if (reply.HasErrors || reply.Data is not { } bytes || !ProfilePictureFile.HasPictureHeader(bytes))
            {
                BackendEnvironment.Log.Warning("The picture " + uploadId + " could not be fetched; the default one shows.");
                done(null);
                return;
            }

            var image = ProfilePictureFile.Decode(bytes, ProfilePictureFile.MaxDownloadSide, out _);
            done(image is null ? null : MakeSprite("Picture " + uploadId, image));
        });
    }

    private static Sprite MakeSprite(string name, RgbaImage image) => new(name, image, 0, 0, image.Width, image.Height);

    private void SetProfilePicture(Sprite? sprite)
    {
        profilePicture = sprite;
        ProfilePictureChanged?.Invoke();
        UIService.Instance?.UpdateTopPanelUser();
    }
}

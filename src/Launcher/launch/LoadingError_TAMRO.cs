/// <summary>Failure codes of the loading steps, carried for the game module.</summary>
public enum LoadingError_TAMRO
{
    Success = 0,
    ResourceLoginServerAddressConfigNotExist = 1,
    RemoteURLConfigLoadFailedOrEmpty = 2,
    RemoteCDNFloderGetFailed = 3,
    RemoteVersionLoadFailedOrEmpty = 4,
    RemoteIndexFileURLFailed = 5,
    RemoteIndexLoadFailedOrEmpty = 6,
    SDSaveVersionOrIndexFailed = 7,
    StreamingLoadVersionError = 8,
    StreamingLoadIndexError = 9,
    LoadServerListError = 10,
    PackageError = 11,
    UnknownError = 12,
    Final = 13,
}

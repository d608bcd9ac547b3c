using Emberstaff.Platform;
using Emberstaff.Saves;

namespace Emberstaff.Desktop;

/// <summary>
/// Why the window will not play on this data folder, as the refusal window shows it: what is wrong, the path, and
/// what to do. The terminal and the log get <see cref="Line"/>, the same words as a headless run prints.
/// </summary>
public sealed record StartRefusal(string Kind, string Title, string Problem, string PathLabel, string Path, string Advice, string Line)
{
    public const string CloseHint = "클릭하거나 Esc 키를 누르면 닫힙니다.";

    public static StartRefusal SaveReadOnly(SaveStoreReadOnlyException e) => new(
        "save-read-only",
        "저장할 수 없어 시작하지 않습니다",
        "저장 파일 또는 그 폴더가 쓰기 금지되어 있습니다.\n이대로 플레이하면 아무것도 저장되지 않습니다.",
        "저장 파일",
        e.Path,
        "이 파일과 폴더에 쓰기 권한을 주거나, --data-dir 로 다른 폴더를 지정한 뒤 다시 시작하세요.",
        "Emberstaff stopped: " + e.Message);

    public static StartRefusal FolderInUse(DataFolderInUseException e) => new(
        "folder-in-use",
        "이미 실행 중입니다",
        "다른 게임이 이 데이터 폴더를 사용하고 있습니다.\n두 게임이 한 저장 파일을 쓰면 서로의 진행을 덮어씁니다.",
        "데이터 폴더",
        e.Folder,
        "먼저 실행 중인 게임을 닫거나, --data-dir 로 다른 폴더를 지정한 뒤 다시 시작하세요.",
        "Emberstaff stopped: " + e.Message);
}

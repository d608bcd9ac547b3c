#!/usr/bin/env bash
# third-party-notice.sh DIR OUT: writes the notice of every third-party component bundled in the published folder
# DIR (the one holding Emberstaff.Desktop.deps.json) to OUT, from the packages the build really used: each
# package of the deps file with its licence text (the package's own licence file, else the texts of its licence
# expression). Fails, naming it, on a bundled library that belongs to no package of the deps file, and on a
# package whose licence cannot be told. Sourced by publish.sh and run by the release check.
set -euo pipefail

dir=$1
out=$2
here=$(cd "$(dirname "$0")/.." && pwd)
deps=$dir/Emberstaff.Desktop.deps.json
[ -f "$deps" ] || { echo "third-party notice: no Emberstaff.Desktop.deps.json in $dir" >&2; exit 1; }
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
problems=0
seen_notices=$(mktemp)
trap 'rm -f "$seen_notices"' EXIT
problem() { echo "third-party notice: $*" >&2; problems=$((problems + 1)); }

# every file a package put in the folder: "library<TAB>file name"
assets=$(jq -r '.targets[] | to_entries[] | .key as $lib
  | ((.value.runtime // {}), (.value.native // {}), (.value.runtimeTargets // {})) | keys[] | "\($lib)\t\(split("/") | last)"' "$deps")

# the bundled libraries and programs must each come from a package (ours are the Emberstaff assemblies)
while IFS= read -r -d '' file; do
  name=$(basename "$file")
  case $name in
    Emberstaff | Emberstaff.exe | Emberstaff.com | Emberstaff.Desktop | Emberstaff.Desktop.exe | Emberstaff.Desktop.dll | Emberstaff.dll | install-menu-entry.sh) continue ;;
  esac
  if ! grep -qxF "$name" <(cut -f2 <<<"$assets"); then
    problem "$name is bundled but no package of the build brought it: give it an entry"
  fi
done < <(find "$dir" -type f \( -name '*.dll' -o -name '*.so' -o -name '*.so.*' -o -name '*.dylib' -o -name '*.exe' -o -perm -u+x \) -print0 | sort -z)

licence_text() {
  local id=$1
  if [ -f "$here/packaging/licenses/$id.txt" ]; then
    cat "$here/packaging/licenses/$id.txt"
  elif [ -f "/usr/share/common-licenses/$id" ]; then
    cat "/usr/share/common-licenses/$id"
  else
    return 1
  fi
}

{
  echo "Emberstaff bundles the following third-party components, each under its own licence."
  echo "This list is made from the packages the build used, when the build is made."
  echo
  jq -r '.libraries | to_entries[] | select(.value.type != "project") | .key' "$deps" | sort -f | while IFS= read -r lib; do
    id=${lib%/*}
    version=${lib#*/}
    id=${id#runtimepack.}
    folder=$packages/${id,,}/$version
    nuspec=$(ls "$folder"/*.nuspec 2>/dev/null | head -n 1 || true)
    files=$(awk -F'\t' -v lib="$lib" '$1 == lib {print $2}' <<<"$assets" | sort -u | tr '\n' ' ')
    echo "================================================================================"
    echo "$id $version"
    [ -n "$files" ] && echo "Files: $files"
    if [ -z "$nuspec" ]; then
      problem "$id $version: its package is not in $packages (restore first)"
      continue
    fi
    copyright=$(sed -n 's:.*<copyright>\(.*\)</copyright>.*:\1:p' "$nuspec" | head -n 1)
    authors=$(sed -n 's:.*<authors>\(.*\)</authors>.*:\1:p' "$nuspec" | head -n 1)
    project=$(sed -n 's:.*<projectUrl>\(.*\)</projectUrl>.*:\1:p' "$nuspec" | head -n 1)
    echo "Authors: $authors"
    [ -n "$copyright" ] && echo "Copyright: $copyright"
    [ -n "$project" ] && echo "Project: $project"
    file=$(sed -n 's:.*<license type="file">\(.*\)</license>.*:\1:p' "$nuspec" | head -n 1)
    expression=$(sed -n 's:.*<license type="expression">\(.*\)</license>.*:\1:p' "$nuspec" | head -n 1)
    if [ -z "$file$expression" ]; then
      expression=$(awk -F'\t' -v id="$id" '$1 == id {print $2}' "$here/packaging/third-party.tsv")
    fi
    if [ -n "$file" ]; then
      echo "Licence: the package's $file"
      echo
      tr -d '\r' <"$folder/$file"
    elif [ -n "$expression" ]; then
      echo "Licence: $expression"
      for part in $(tr '()' '  ' <<<"$expression"); do
        case $part in AND | OR | WITH) continue ;; esac
        echo
        echo "--- $part"
        licence_text "$part" || problem "$id: no text for the licence $part (add packaging/licenses/$part.txt)"
      done
    else
      problem "$id $version: its package names no licence (add it to packaging/third-party.tsv)"
    fi
    # the runtime and a few libraries carry the notices of what they contain themselves
    for notice in THIRD-PARTY-NOTICES.TXT THIRD-PARTY-NOTICES.txt Notices; do
      if [ -f "$folder/$notice" ]; then
        # many packages of one maker carry the same notice: it is given once, where it first comes
        sum=$(sha256sum <"$folder/$notice" | cut -d' ' -f1)
        echo
        if seen=$(grep -m1 "^$sum " "$seen_notices"); then
          echo "--- $notice of $id: the same as that of ${seen#* }, above"
        else
          echo "$sum $id" >>"$seen_notices"
          echo "--- $notice of $id"
          tr -d '\r' <"$folder/$notice"
        fi
      fi
    done
    if [[ $id == MonoGame.Library.OpenAL ]]; then
      echo
      echo "--- Replacing OpenAL Soft"
      echo "OpenAL Soft is loaded at run time as a library of its own (libopenal.so on Linux, openal.dll on Windows,"
      echo "libopenal.dylib on macOS, beside the executable). As the LGPL allows, you may replace that file with"
      echo "your own build of OpenAL Soft $version or a compatible version; its source is at"
      echo "https://github.com/kcat/openal-soft. Nothing else of the game needs to change."
      # the package's own file holds only the licence of OpenAL Soft's parts under BSD-3-Clause
      echo
      echo "--- LGPL-2.1-or-later: OpenAL Soft itself"
      licence_text LGPL-2.1 || problem "$id: no text for the licence LGPL-2.1"
    fi
    echo
  done
  if [ -d "$dir/fonts" ]; then
    echo "================================================================================"
    echo "NanumGothic (fonts/NanumGothic.ttf, fonts/NanumGothicBold.ttf), from Debian's fonts-nanum"
    echo "Licence: OFL-1.1"
    echo
    sed -n '/^License: OFL-1.1/,/^License: /{/^License: [^O]/d;p}' /usr/share/doc/fonts-nanum/copyright | sed 's/^ \.$//; s/^ //'
  fi
} >"$out"

if [ "$problems" -gt 0 ]; then
  rm -f "$out"
  exit 1
fi

#!/usr/bin/env bash
# Sourced by the scripts: ensure_packages WHAT PKG... checks Debian packages and, as root, installs the missing
# ones; otherwise it says which to install. WHAT names who needs them in the messages. require_dotnet stops with
# where to get the SDK when it is missing; machine_rid names this machine's runtime (linux-x64, osx-arm64, ...).
# After it, packages_complete is 1 when every package is there (found, or installed now), else 0.
ensure_packages() {
  local what=$1
  shift
  local missing=()
  packages_complete=0
  if command -v dpkg-query >/dev/null 2>&1; then
    # one query for all of them: run.sh asks on every start
    local installed
    installed=" $(dpkg-query -W -f='${Package}:${Status}\n' "$@" 2>/dev/null | awk -F: '$NF == "install ok installed" {printf "%s ", $1}') "
    for pkg in "$@"; do
      if [[ $installed != *" $pkg "* ]]; then
        missing+=("$pkg")
      fi
    done
  fi

  if [ "${#missing[@]}" -eq 0 ]; then
    packages_complete=1
    return 0
  fi

  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing what $what needs: ${missing[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq "${missing[@]}" >/dev/null
    packages_complete=1
  else
    echo "$what needs: ${missing[*]} (sudo apt-get install -y ${missing[*]})." >&2
  fi
}

require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download (or apt-get install dotnet-sdk-10.0)." >&2
    exit 1
  fi
}

machine_rid() {
  local os arch
  case "$(uname -s)" in
    Linux) os=linux ;;
    Darwin) os=osx ;;
    *) os=$(uname -s | tr '[:upper:]' '[:lower:]') ;;
  esac
  case "$(uname -m)" in
    x86_64 | amd64) arch=x64 ;;
    aarch64 | arm64) arch=arm64 ;;
    *) arch=$(uname -m) ;;
  esac
  echo "$os-$arch"
}

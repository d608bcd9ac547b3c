#!/usr/bin/env bash
# Sourced by run.sh and test.sh: ensure_packages WHAT PKG... checks Debian packages and, as root, installs the
# missing ones; otherwise it says which to install. WHAT names who needs them in the messages.
ensure_packages() {
  local what=$1
  shift
  local missing=()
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
    return 0
  fi

  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing what $what needs: ${missing[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "$what needs: ${missing[*]} (sudo apt-get install -y ${missing[*]})." >&2
  fi
}

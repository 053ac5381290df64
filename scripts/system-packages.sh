# Sourced by ./versefold and ./test: makes sure the Debian packages the app needs are there.
# As root they are installed with apt-get; otherwise the missing ones are named.

APP_PACKAGES="xvfb xauth libx11-6 libxi6 libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 ffmpeg fontconfig fonts-dejavu-core fonts-dejavu-extra fonts-noto-core fonts-noto-cjk fonts-noto-color-emoji"
TEST_PACKAGES="sox aubio-tools imagemagick xdotool planetblupi-music-ogg mate-backgrounds help2man libharfbuzz-bin"

missing_packages() {
  local missing=""
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing="$missing $p"
  done
  echo "$missing"
}

ensure_system_packages() {
  local wanted="$APP_PACKAGES"
  [ "${1:-}" = "test" ] && wanted="$wanted $TEST_PACKAGES"
  local missing
  missing="$(missing_packages $wanted)"
  if [ -n "$missing" ]; then
    if [ "$(id -u)" = "0" ]; then
      echo "installing:$missing" >&2
      export DEBIAN_FRONTEND=noninteractive
      # A fresh machine may still be running another apt-get: wait for its lock.
      local lock="-o DPkg::Lock::Timeout=600"
      { apt-get $lock update -qq && apt-get $lock install -y -qq $missing; } >/dev/null 2>&1 \
        || { echo "apt-get could not install:$missing" >&2; return 1; }
    else
      echo "missing system packages:$missing" >&2
      echo "install them with: sudo apt-get install$missing" >&2
      return 1
    fi
  fi
  command -v dotnet >/dev/null || { echo "the .NET 10 SDK (dotnet) is not on PATH" >&2; return 1; }
}

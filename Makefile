# The game for a Linux desktop: `make` publishes the self-contained game and writes its icons,
# `make install` puts them under PREFIX (DESTDIR for a staged install), `make uninstall` takes them out.
# Building needs the .NET SDK; installing and playing do not.

APP_ID := io.github.squadtrail.squadtrail
PREFIX ?= /usr/local
RID ?= linux-x64
BUILD ?= build/$(RID)

ROOT := $(DESTDIR)$(PREFIX)
GAME_DIR := $(ROOT)/lib/squadtrail

.PHONY: all publish icons install uninstall validate clean

all: publish icons

publish:
	dotnet publish src/desktop -c Release -r $(RID) -o $(BUILD)/game

icons:
	dotnet run --project tools/IconWriter -- $(BUILD)/icons $(APP_ID)

install:
	@test -n "$(PREFIX)" || { echo "PREFIX is empty." >&2; exit 1; }
	@test -x $(BUILD)/game/SquadTrail -a -d $(BUILD)/icons || { echo "Nothing built in $(BUILD) yet: run make first." >&2; exit 1; }
	rm -rf $(GAME_DIR)
	install -d $(GAME_DIR) $(ROOT)/bin $(ROOT)/share/applications $(ROOT)/share/metainfo
	cp -R $(BUILD)/game/. $(GAME_DIR)/
	ln -sf ../lib/squadtrail/SquadTrail $(ROOT)/bin/squadtrail
	sed 's|^Exec=.*|Exec=$(PREFIX)/bin/squadtrail|' packaging/linux/$(APP_ID).desktop > $(ROOT)/share/applications/$(APP_ID).desktop
	chmod 644 $(ROOT)/share/applications/$(APP_ID).desktop
	install -m 644 packaging/linux/$(APP_ID).metainfo.xml $(ROOT)/share/metainfo/
	install -d $(ROOT)/share/icons/hicolor
	cp -R $(BUILD)/icons/. $(ROOT)/share/icons/hicolor/
	@if [ -z "$(DESTDIR)" ]; then $(MAKE) --no-print-directory refresh-caches; fi

uninstall:
	@test -n "$(PREFIX)" || { echo "PREFIX is empty." >&2; exit 1; }
	rm -f $(ROOT)/bin/squadtrail $(ROOT)/share/applications/$(APP_ID).desktop $(ROOT)/share/metainfo/$(APP_ID).metainfo.xml
	rm -f $(ROOT)/share/icons/hicolor/*/apps/$(APP_ID).png
	rm -rf $(GAME_DIR)
	@if [ -z "$(DESTDIR)" ]; then $(MAKE) --no-print-directory refresh-caches; fi

# The menus and icon themes read caches of their own; refreshed where the tools are installed.
.PHONY: refresh-caches
refresh-caches:
	@if command -v update-desktop-database >/dev/null; then update-desktop-database -q $(ROOT)/share/applications; fi
	@if command -v gtk-update-icon-cache >/dev/null && [ -f $(ROOT)/share/icons/hicolor/index.theme ]; then gtk-update-icon-cache -q -t $(ROOT)/share/icons/hicolor; fi

# Needs desktop-file-utils and appstream (apt-get install desktop-file-utils appstream).
validate:
	desktop-file-validate packaging/linux/$(APP_ID).desktop
	appstreamcli validate --no-net packaging/linux/$(APP_ID).metainfo.xml

clean:
	rm -rf build

# The settings screens from the world placeholder, from a fresh data folder: the list, sound, storage,
# the notices and one notice's page, the FAQ with a help link in the web page dialog, the guest upgrade form, and a language change that
# reloads the world in Japanese.
#! after first-start.story
#! window 450x800
timeout 60
wait-scene 05 World
# The start notices come first; read them through.
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
# Then the gift box of the home room.
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name SettingsButton
wait-text Settings
wait-screen Setting View
wait-text Blocked users
wait-still
shot settings.png
tap-text Sound
wait-screen Sound View
wait-text Sound effects
wait-still
key back
wait-still
tap-text Storage
wait-screen Storage View
wait-text Saved pictures
wait-still
tap-text Save
wait-still
tap-text Notices
wait-screen Notice View
wait-text [Notice] Welcome to Lumvex
wait-still
shot settings-notices.png
tap-text [Notice] Welcome to Lumvex
wait-text Welcome to Lumvex
wait-still
shot settings-notice-page.png
# The page's close button (top right) leads back to the list, the back key to Settings.
tap 662 1153
wait-still
wait-text [Notice] Welcome to Lumvex
key back
wait-still
tap-text My code
wait-screen Mycode View
wait-text Copy code
tap-text Copy code
wait-text Copied
key back
wait-still
drag 375 300 375 1200 0.4
wait-still
wait-text Version
tap-text FAQ
wait-screen FAQ List View
wait-text How do I keep my account when I change phones?
wait-still
shot faq.png
tap-text How do I keep my account when I change phones?
wait-screen FAQ View
wait-text Learn more
wait-still
tap-text http://127.0.0.1:5080/pages/help/account_...
wait-text Your account
wait-still
key back
wait-still
key back
wait-still
key back
wait-still
tap-text Privacy policy
wait-text Privacy policy
wait-still
key back
wait-still
drag 375 1200 375 300 0.4
wait-still
tap-text Account
wait-screen Account View
wait-text Register your account
tap-text E-mail
type mia@example.com
tap-text Password
type secret12
tap-text Confirm password
type secret12
wait-still
shot account-upgrade.png
key back
wait-still
tap-text Language
wait-screen Language View
wait-text Show the app in Japanese
tap-text Show the app in Japanese
wait-still
shot language.png
tap-text Save
wait-log user/modify_language
wait-scene 05 World
wait-still
# The room opens with the gift box again (in Japanese now), its gifts still waiting; closed as a user would.
wait-text ギフトボックス
tap-text OK
tap-name SettingsButton
wait-text 設定
wait-text ブロックリスト
